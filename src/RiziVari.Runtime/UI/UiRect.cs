using System.Numerics;

namespace RiziVari.Runtime.UI;

/// <summary>
/// The rectangle of a UI element, laid out in its parent's rectangle by anchors, pivot and size.
/// The object's Transform carries the result: its local x/y is the pivot's place relative to the
/// parent's pivot, in canvas units, so world positions are screen pixels (y up). Writing the
/// Transform's local position moves the element as writing <see cref="AnchoredPosition"/> does.
/// </summary>
public sealed class UiRect : Component
{
    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 sizeDelta = new(100, 100);
    [SerializeField] private Vector2 anchoredPosition;

    private Vector2 referencePoint;
    private Vector2 writtenLocal;
    private Rect rect;

    /// <summary>Set by a layout group that places this element this frame.</summary>
    internal bool drivenByLayout;

    public Vector2 AnchorMin { get => anchorMin; set => SetLayoutField(ref anchorMin, value); }

    public Vector2 AnchorMax { get => anchorMax; set => SetLayoutField(ref anchorMax, value); }

    public Vector2 Pivot { get => pivot; set => SetLayoutField(ref pivot, value); }

    /// <summary>Size minus the anchors' span (the size itself when both anchors meet).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => SetLayoutField(ref sizeDelta, value); }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncFromTransform();
            return anchoredPosition;
        }
        set
        {
            SyncFromTransform();
            if (anchoredPosition == value) return;
            anchoredPosition = value;
            WriteLocal();
            owner?.UiChanged();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * pivot;
        }
    }

    /// <summary>The laid-out rectangle in the element's own space (the pivot at the origin), canvas units.</summary>
    public Rect Rect => rect;

    public float Width => rect.Width;

    public float Height => rect.Height;

    /// <summary>The laid-out rectangle's corners on screen (pixels, y up) as an axis-aligned box.</summary>
    public Rect ScreenRect
    {
        get
        {
            var m = Transform.LocalToWorld;
            var a = Vector2.Transform(rect.Min, m.ToMatrix3x2());
            var b = Vector2.Transform(rect.Max, m.ToMatrix3x2());
            var c = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), m.ToMatrix3x2());
            var d = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), m.ToMatrix3x2());
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The UI rectangle of an object, added when missing.</summary>
    public static UiRect Of(SceneObject obj) => obj.GetComponent<UiRect>() ?? obj.AddComponent<UiRect>();

    internal Vector2 SizeDeltaRaw => sizeDelta;

    /// <summary>Places the element in its parent's rectangle (parent space, the parent's pivot at the origin).</summary>
    internal void ApplyAnchors(Rect parentRect)
    {
        var aMin = parentRect.Min + anchorMin * parentRect.Size;
        var aMax = parentRect.Min + anchorMax * parentRect.Size;
        var size = aMax - aMin + sizeDelta;
        SyncFromTransform();
        referencePoint = aMin + (aMax - aMin) * pivot;
        rect = new Rect(-pivot * size, size);
        WriteLocal();
    }

    /// <summary>A root canvas: the rectangle is given, the Transform is left to the canvas.</summary>
    internal void SetRootRect(Vector2 size)
    {
        pivot = new Vector2(0.5f, 0.5f);
        rect = new Rect(-pivot * size, size);
    }

    /// <summary>Layout groups place children from the parent's top-left corner, as an inset and a size.</summary>
    internal void SetInsetAndSize(int axis, float inset, float size)
    {
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = 0;
            sizeDelta.X = size;
            var p = AnchoredPosition;
            p.X = inset + size * pivot.X;
            AnchoredPosition = p;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = 1;
            sizeDelta.Y = size;
            var p = AnchoredPosition;
            p.Y = -(inset + size * (1 - pivot.Y));
            AnchoredPosition = p;
        }
    }

    internal override void CopiedFrom(Component template, TemplateCopyMap map)
    {
        var t = (UiRect)template;
        referencePoint = t.referencePoint;
        writtenLocal = t.writtenLocal;
        rect = t.rect;
    }

    private void SyncFromTransform()
    {
        if (owner is null) return;
        var lp = Transform.LocalPosition;
        var xy = new Vector2(lp.X, lp.Y);
        if (xy != writtenLocal) anchoredPosition = xy - referencePoint;
        writtenLocal = xy;
    }

    private void WriteLocal()
    {
        if (owner is null) return;
        var target = referencePoint + anchoredPosition;
        var lp = Transform.LocalPosition;
        if (lp.X != target.X || lp.Y != target.Y) Transform.LocalPosition = new Vector3(target, lp.Z);
        writtenLocal = target;
    }
}
