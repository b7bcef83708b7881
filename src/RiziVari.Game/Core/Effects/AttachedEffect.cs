using System.Numerics;
using RiziVari.Game.Core.Pools;

namespace RiziVari.Game.Core.Effects;

/// <summary>
/// An effect object that follows another object at a fixed offset in its frame, and hands itself back
/// when that object goes away. By default one effect of a kind per parent: a new one replaces the old.
/// </summary>
public sealed class AttachedEffect : Behaviour
{
    private static readonly List<AttachedEffect> liveEffects = new();

    public RecycleObject? recycler;
    public bool followPosition = true;
    public bool followRotation = true;
    public bool allowMultipleInstances;
    public Renderer[] visibilityRenderers = [];
    public bool destroyOnSceneChange;

    private Transform? attachedTo;
    private Vector3 offsetPosition;
    private Quaternion offsetRotation = Quaternion.Identity;
    private bool attached;

    static AttachedEffect() => Engine.ResetHooks += liveEffects.Clear;

    internal static IReadOnlyList<AttachedEffect> LiveEffects => liveEffects;

    public Transform? AttachedTo => attachedTo;

    public bool IsAttached => attached;

    public void Attach(Transform? attachParent)
    {
        if (attachParent is null)
        {
            Log.Error("attachParent transform to attach to is null", this);
            return;
        }
        if (recycler is null)
        {
            Log.Warning(SceneObject.Name + " LookupComponent<RecycleObject>()", SceneObject);
            recycler = GetComponent<RecycleObject>();
        }
        attached = true;
        // Re-attaching must not list this effect twice.
        liveEffects.Remove(this);
        if (!allowMultipleInstances)
        {
            for (var i = liveEffects.Count - 1; i >= 0; i--)
            {
                var other = liveEffects[i];
                if (!other.Exists())
                {
                    liveEffects.RemoveAt(i);
                    continue;
                }
                if (other.attachedTo != attachParent) continue;
                other.attachedTo = null;
                liveEffects.RemoveAt(i);
                other.Recycle();
                // The newcomer takes the old one's place and follows the parent from now on.
            }
        }
        offsetPosition = Vector3.Transform(Transform.Position - attachParent.Position, Quaternion.Inverse(attachParent.Rotation));
        offsetRotation = Quaternion.Inverse(attachParent.Rotation) * Transform.Rotation;
        attachedTo = attachParent;
        liveEffects.Add(this);
    }

    protected override void Frame()
    {
        if (!attached) return;
        if (!attachedTo.Exists() || !attachedTo!.SceneObject.ActiveInHierarchy)
        {
            attachedTo = null;
            liveEffects.Remove(this);
            Recycle();
            return;
        }
        if (followPosition) Transform.Position = attachedTo.Position + Vector3.Transform(offsetPosition, attachedTo.Rotation);
        if (followRotation) Transform.Rotation = attachedTo.Rotation * offsetRotation;
    }

    public void Recycle()
    {
        if (recycler is not null) recycler.Recycle();
        else SceneObject.Destroy(SceneObject);
    }

    protected override void OnEnable() => Detach();

    protected override void OnDisable()
    {
        Detach();
        // A parked or destroyed effect leaves the list, so it cannot grow without bound.
        liveEffects.Remove(this);
    }

    private void Detach()
    {
        offsetRotation = Quaternion.Identity;
        offsetPosition = Vector3.Zero;
        attachedTo = null;
        attached = false;
    }

    private void OnEndOfLevelAutoPool() => Recycle();
}
