using System.Numerics;

namespace RiziVari.Runtime.UI;

/// <summary>Something drawn in a UI rectangle and, when it is a raycast target, hit by touches.</summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;

    /// <summary>Tint from the owning button's state (pressed, disabled), applied when drawing.</summary>
    internal Color stateTint = Color.White;

    public Color Color { get => color; set => color = value; }

    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    public UiRect Rect => UiRect.Of(SceneObject);

    protected override void Awake() => UiRect.Of(SceneObject);

    /// <summary>The colour as drawn: own colour times the state tint.</summary>
    internal Color DrawColor => color * stateTint;

    /// <summary>Adds this element's primitives to the draw list.</summary>
    internal abstract void Populate(UiDrawBuilder builder);

    /// <summary>True when a screen point (pixels, y up) hits this element.</summary>
    public bool HitTest(Vector2 screenPoint)
    {
        var r = Rect;
        if (!Matrix4x4.Invert(DrawMatrix(), out var inv)) return false;
        var local = Vector2.Transform(screenPoint, inv.ToMatrix3x2());
        return r.Rect.Contains(local) && IsRaycastLocationValid(local);
    }

    /// <summary>Local space to screen: the Transform, plus any drawing-only rotation of the element.</summary>
    internal virtual Matrix4x4 DrawMatrix() => Transform.LocalToWorld;

    /// <summary>Finer test inside the rectangle (rounded corners, alpha threshold); point in local space.</summary>
    protected virtual bool IsRaycastLocationValid(Vector2 local) => true;
}
