using System.Numerics;

namespace RiziVari.Runtime.Rendering;

/// <summary>Base of everything drawn in the 3D scene: material, shadows, per-renderer overrides.</summary>
public abstract class Renderer : Behaviour
{
    private readonly PropertyBlock block = new();
    // Kept beside the block: the drawer asks every frame, and the block's tables sit elsewhere in memory.
    private bool hasBlock;
    [SerializeField] private Material? material;

    /// <summary>The shared material; null draws plain white.</summary>
    public Material? Material
    {
        get => material;
        set => material = value;
    }

    public bool CastShadows = true;
    public bool ReceiveShadows = true;

    public bool HasPropertyBlock => hasBlock;

    /// <summary>Copies this renderer's overrides into the given block.</summary>
    public void GetPropertyBlock(PropertyBlock into) => block.CopyTo(into);

    /// <summary>Replaces this renderer's overrides with a copy of the block; null clears them.</summary>
    public void SetPropertyBlock(PropertyBlock? from)
    {
        if (from is null) block.Clear();
        else from.CopyTo(block);
        hasBlock = !block.IsEmpty;
    }

    /// <summary>The colour drawn for a property: the override when set, else the material's.</summary>
    public Color GetEffectiveColor(string property)
    {
        if (block.TryGetColor(property, out var c)) return c;
        return material?.GetColor(property) ?? Color.White;
    }

    public float GetEffectiveFloat(string property)
    {
        if (block.TryGetFloat(property, out var f)) return f;
        return material?.GetFloat(property) ?? 0;
    }

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds WorldBounds { get; }

    protected override void OnEnable()
    {
        RenderRegistry.Ensure();
        RenderRegistry.Renderers.Add(this);
    }

    protected override void OnDisable() => RenderRegistry.Renderers.Remove(this);

    /// <summary>Transforms a local box to a world box around its eight corners.</summary>
    protected static Bounds TransformBox(Vector3 min, Vector3 max, Matrix4x4 m)
    {
        var wmin = new Vector3(float.MaxValue);
        var wmax = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), m);
            wmin = Vector3.Min(wmin, p);
            wmax = Vector3.Max(wmax, p);
        }
        return Bounds.FromMinMax(wmin, wmax);
    }
}
