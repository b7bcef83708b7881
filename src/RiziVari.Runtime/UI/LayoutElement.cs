namespace RiziVari.Runtime.UI;

/// <summary>Overrides the sizes a layout group reads from an element; a negative value leaves it unset.</summary>
public sealed class LayoutElement : Behaviour
{
    [SerializeField] private bool ignoreLayout;
    [SerializeField] private float minWidth = -1;
    [SerializeField] private float minHeight = -1;
    [SerializeField] private float preferredWidth = -1;
    [SerializeField] private float preferredHeight = -1;
    [SerializeField] private float flexibleWidth = -1;
    [SerializeField] private float flexibleHeight = -1;

    /// <summary>The parent's layout group leaves this element where its anchors put it.</summary>
    public bool IgnoreLayout { get => ignoreLayout; set => SetLayoutField(ref ignoreLayout, value); }

    public float MinWidth { get => minWidth; set => SetLayoutField(ref minWidth, value); }

    public float MinHeight { get => minHeight; set => SetLayoutField(ref minHeight, value); }

    public float PreferredWidth { get => preferredWidth; set => SetLayoutField(ref preferredWidth, value); }

    public float PreferredHeight { get => preferredHeight; set => SetLayoutField(ref preferredHeight, value); }

    /// <summary>Share of the group's spare width this element takes (relative to its siblings).</summary>
    public float FlexibleWidth { get => flexibleWidth; set => SetLayoutField(ref flexibleWidth, value); }

    public float FlexibleHeight { get => flexibleHeight; set => SetLayoutField(ref flexibleHeight, value); }

    internal float Min(int axis) => axis == 0 ? minWidth : minHeight;

    internal float Preferred(int axis) => axis == 0 ? preferredWidth : preferredHeight;

    internal float Flexible(int axis) => axis == 0 ? flexibleWidth : flexibleHeight;
}
