/*
 * Divides one rectangle among child rectangles along a main axis chosen by the subclass.
 * CalculateSizes measures upwards, reporting how much room the children want, and Arrange works
 * downwards, splitting the rectangle the group was given, one axis at a time. Both begin with
 * LayoutChildren, which refills one shared list, and read each child through ChildSizes, so the
 * control and expand flags act alike in measuring and placing.
 */
namespace RiziVari.Runtime.UI;

/// <summary>
/// Places the active children of its object in a row or a column: padding (may be negative),
/// spacing, child alignment, and whether it sets and expands the children's sizes. Inactive
/// children and children whose layout element ignores layout are skipped.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    [SerializeField] private Padding padding;
    [SerializeField] private float spacing;
    [SerializeField] private Alignment childAlignment = Alignment.TopLeft;
    [SerializeField] private bool controlChildWidth = true;
    [SerializeField] private bool controlChildHeight = true;
    [SerializeField] private bool childForceExpandWidth = true;
    [SerializeField] private bool childForceExpandHeight = true;

    public Padding Padding { get => padding; set => SetLayoutField(ref padding, value); }

    public float Spacing { get => spacing; set => SetLayoutField(ref spacing, value); }

    public Alignment ChildAlignment { get => childAlignment; set => SetLayoutField(ref childAlignment, value); }

    public bool ControlChildWidth { get => controlChildWidth; set => SetLayoutField(ref controlChildWidth, value); }

    public bool ControlChildHeight { get => controlChildHeight; set => SetLayoutField(ref controlChildHeight, value); }

    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => SetLayoutField(ref childForceExpandWidth, value); }

    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => SetLayoutField(ref childForceExpandHeight, value); }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    private bool Control(int axis) => axis == 0 ? controlChildWidth : controlChildHeight;

    private bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private float PaddingOn(int axis) => axis == 0 ? padding.Horizontal : padding.Vertical;

    private float StartPadding(int axis) => axis == 0 ? padding.left : padding.top;

    // Reused every frame so laying out allocates nothing; a group is never laid out inside itself.
    private readonly List<UiRect> laidOut = new();
    /// <summary>
    /// Grows to the largest child count met and never shrinks, so entries past the current count
    /// are stale; ArrangeAxis reads it only through a slice.
    /// </summary>
    private LayoutSizes[] sizeBuffer = [];

    /// <summary>
    /// Returns the shared list itself, which the next call clears and refills, so a caller must not
    /// hold on to it.
    /// </summary>
    internal List<UiRect> LayoutChildren()
    {
        var list = laidOut;
        list.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var so = children[i].SceneObject;
            if (!so.ActiveSelf) continue;
            var r = so.GetComponent<UiRect>();
            if (r is null) continue;
            // Only an enabled layout element can take its object out of the layout; a disabled one
            // is disregarded here.
            if (so.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) continue;
            list.Add(r);
        }
        return list;
    }

    private LayoutSizes ChildSizes(UiRect child, int axis, float widthHint)
    {
        float min, pref, flex;
        if (!Control(axis))
        {
            // Without control the child's present size serves as both minimum and preferred, so
            // its slot is never squeezed below it.
            min = pref = child.SizeDeltaRaw[axis == 0 ? 0 : 1];
            flex = 0;
        }
        else
        {
            (min, pref, flex) = UiLayout.GetSizes(child, axis, widthHint);
        }
        // Force expand is a floor, not an addition: a flexible size of 0 becomes 1, while 3 stays
        // 3. An uncontrolled child then gets a larger slot but keeps its own size inside it.
        if (Expand(axis)) flex = Math.Max(flex, 1);
        return new LayoutSizes(min, pref, flex);
    }

    /// <summary>The group's own sizes along an axis, from its children (width hint for wrapped text).</summary>
    internal LayoutSizes CalculateSizes(int axis, float widthHint)
    {
        var children = LayoutChildren();
        var pad = PaddingOn(axis);
        float min = 0, pref = 0, flex = 0;
        var main = axis == MainAxis;
        var childWidth = axis == 1 && MainAxis == 1 && !float.IsNaN(widthHint) ? widthHint - padding.Horizontal : float.NaN;
        for (var i = 0; i < children.Count; i++)
        {
            // Heights may depend on width: a column offers each child the group's width less the
            // horizontal padding, a row each child's own preferred width. NaN stands for no known
            // width.
            var hint = axis == 1 ? (MainAxis == 1 ? childWidth : ChildSizes(children[i], 0, float.NaN).Preferred) : float.NaN;
            var s = ChildSizes(children[i], axis, hint);
            if (main)
            {
                min += s.Min;
                pref += s.Preferred;
                flex += s.Flexible;
            }
            else
            {
                min = Math.Max(min, s.Min);
                pref = Math.Max(pref, s.Preferred);
                flex = Math.Max(flex, s.Flexible);
            }
        }
        if (main && children.Count > 1)
        {
            // Two children preferring 100 and 50, with spacing 10 and padding 5 at each end, ask
            // for 100 + 50 + 10 + 10 = 170 in all.
            min += spacing * (children.Count - 1);
            pref += spacing * (children.Count - 1);
        }
        return new LayoutSizes(min + pad, Math.Max(min, pref) + pad, flex);
    }

    /// <summary>Sets the children's rectangles inside this object's laid-out rectangle.</summary>
    internal void Arrange(UiRect self)
    {
        var children = LayoutChildren();
        foreach (var c in children) c.drivenByLayout = true;
        // Widths first, so wrapped text knows its width when heights are worked out.
        ArrangeAxis(self, children, 0);
        ArrangeAxis(self, children, 1);
    }

    private void ArrangeAxis(UiRect self, List<UiRect> children, int axis)
    {
        var size = self.Rect[axis];
        if (sizeBuffer.Length < children.Count) sizeBuffer = new LayoutSizes[children.Count];
        var sizes = sizeBuffer.AsSpan(0, children.Count);
        for (var i = 0; i < children.Count; i++)
            sizes[i] = ChildSizes(children[i], axis, axis == 1 ? children[i].SizeDeltaRaw.X : float.NaN);
        var alignment = childAlignment.OnAxis(axis);
        if (axis != MainAxis)
        {
            var inner = size - PaddingOn(axis);
            for (var i = 0; i < children.Count; i++)
            {
                var s = sizes[i];
                // With size 200 and padding 10 on each side, a child of minimum 0 that prefers 100
                // gets 100, or the full inner 180 once it has any flexible size.
                var required = Math.Clamp(inner, s.Min, s.Flexible > 0 ? Math.Max(size, s.Min) : s.Preferred);
                var start = StartOffset(axis, required, size, alignment);
                if (Control(axis)) children[i].SetInsetAndSize(axis, start, required);
                else
                {
                    var own = children[i].SizeDeltaRaw[axis == 0 ? 0 : 1];
                    children[i].SetInsetAndSize(axis, start + (required - own) * alignment, own);
                }
            }
            return;
        }
        float totalMin = PaddingOn(axis), totalPref = PaddingOn(axis), totalFlex = 0;
        foreach (var s in sizes)
        {
            totalMin += s.Min;
            // Raising preferred to at least the minimum keeps totalPref from falling below
            // totalMin, which the interpolation below relies on.
            totalPref += Math.Max(s.Min, s.Preferred);
            totalFlex += s.Flexible;
        }
        if (children.Count > 1)
        {
            totalMin += spacing * (children.Count - 1);
            totalPref += spacing * (children.Count - 1);
        }
        var pos = StartPadding(axis);
        var flexMultiplier = 0f;
        var surplus = size - totalPref;
        if (surplus > 0)
        {
            // Spare room goes either to alignment or to flexible children, not to both. Padding is
            // taken off because StartOffset adds it back.
            if (totalFlex == 0) pos = StartOffset(axis, totalPref - PaddingOn(axis), size, alignment);
            else flexMultiplier = surplus / totalFlex;
        }
        // 0 gives minimum sizes and 1 preferred ones. Two children of minimum 50 and preferred 100
        // in a size of 150, without padding or spacing, give (150 - 100) / (200 - 100) = 0.5, so
        // 75 each. Equal totals would divide by zero. Below totalMin the value stays 0 and the
        // children run past the end.
        var minMaxLerp = totalMin != totalPref ? Math.Clamp((size - totalMin) / (totalPref - totalMin), 0, 1) : 0;
        for (var i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            // In a size of 260 the same two children with flexible sizes 1 and 2 share the surplus
            // of 60 at 20 per unit, ending at 120 and 140.
            var childSize = s.Min + (Math.Max(s.Min, s.Preferred) - s.Min) * minMaxLerp + s.Flexible * flexMultiplier;
            if (Control(axis)) children[i].SetInsetAndSize(axis, pos, childSize);
            else
            {
                var own = children[i].SizeDeltaRaw[axis == 0 ? 0 : 1];
                children[i].SetInsetAndSize(axis, pos + (childSize - own) * alignment, own);
            }
            // Advances by the slot, not the child's own size, so an uncontrolled child does not
            // shift its later siblings.
            pos += childSize + spacing;
        }
    }

    private float StartOffset(int axis, float requiredWithoutPadding, float available, float alignment)
    {
        var required = requiredWithoutPadding + PaddingOn(axis);
        // Size 200, padding 10 on each side, a required 100 and alignment 0.5 give 10 + (200 -
        // 120) * 0.5 = 50.
        return StartPadding(axis) + (available - required) * alignment;
    }
}
