using System.Numerics;

namespace RiziVari.Runtime.Cameras;

/// <summary>
/// Blends the virtual cameras on its child objects (in child order) by relative weight: position
/// and lens by weighted average, rotation by weighted slerp. Each frame, after the frame's own work,
/// the blend is written to the render camera (<see cref="Output"/>, else <see cref="Camera.Main"/>).
/// </summary>
public sealed class MixingCamera : Behaviour
{
    /// <summary>Weight per child index; missing entries count as 0.</summary>
    public List<float> Weights = new();

    /// <summary>The camera driven; null drives the main camera.</summary>
    public Camera? Output;

    private readonly List<VirtualCamera?> children = new();
    private readonly Action apply;

    public MixingCamera()
    {
        apply = () => Apply();
    }

    public Vector3 BlendedPosition { get; private set; }
    public Quaternion BlendedRotation { get; private set; } = Quaternion.Identity;
    public CameraLens BlendedLens { get; private set; } = CameraLens.Default;

    /// <summary>The virtual cameras of the child objects, by child index (null where a child has none).</summary>
    public IReadOnlyList<VirtualCamera?> ChildCameras
    {
        get
        {
            Collect();
            return children;
        }
    }

    public float GetWeight(int childIndex) => childIndex >= 0 && childIndex < Weights.Count ? Weights[childIndex] : 0;

    public void SetWeight(int childIndex, float weight)
    {
        if (childIndex < 0) throw new ArgumentOutOfRangeException(nameof(childIndex));
        while (Weights.Count <= childIndex) Weights.Add(0);
        Weights[childIndex] = float.IsFinite(weight) ? weight : 0;
    }

    public void SetWeight(VirtualCamera camera, float weight)
    {
        Collect();
        var i = children.IndexOf(camera);
        if (i < 0) throw new ArgumentException("not a child camera of this mixer", nameof(camera));
        SetWeight(i, weight);
    }

    /// <summary>Computes the blend and writes it to the render camera; false when no child has weight.</summary>
    public bool Apply()
    {
        if (!Blend()) return false;
        var cam = Output.Exists() ? Output : Camera.Main;
        if (cam is null) return true;
        cam.Transform.SetPositionAndRotation(BlendedPosition, BlendedRotation);
        cam.FieldOfView = BlendedLens.FieldOfView;
        cam.NearClip = BlendedLens.NearClip;
        cam.FarClip = BlendedLens.FarClip;
        return true;
    }

    /// <summary>Computes the blend of the active child cameras with positive weight.</summary>
    public bool Blend()
    {
        Collect();
        var total = 0f;
        var pos = Vector3.Zero;
        var rot = Quaternion.Identity;
        float fov = 0, aspect = 0, near = 0, far = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var w = GetWeight(i);
            if (c is null || w <= 0 || !c.IsActiveAndEnabled) continue;
            var q = c.Transform.Rotation;
            total += w;
            if (total == w) rot = q;
            else
            {
                // Running slerp: each camera pulls by its share of the weight so far.
                if (Quaternion.Dot(rot, q) < 0) q = -q;
                rot = Quaternion.Slerp(rot, q, w / total);
            }
            pos += c.Transform.Position * w;
            fov += c.Lens.FieldOfView * w;
            aspect += c.Lens.EffectiveAspect * w;
            near += c.Lens.NearClip * w;
            far += c.Lens.FarClip * w;
        }
        if (total <= 0) return false;
        BlendedPosition = pos / total;
        BlendedRotation = Quaternion.Normalize(rot);
        BlendedLens = new CameraLens(fov / total, far / total, near / total, aspect / total);
        return true;
    }

    protected override void OnEnable() => EffectsClock.AddAfterEffects(apply);

    protected override void OnDisable() => EffectsClock.RemoveAfterEffects(apply);

    private void Collect()
    {
        children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++) children.Add(t.GetChild(i).SceneObject.GetComponent<VirtualCamera>());
    }
}
