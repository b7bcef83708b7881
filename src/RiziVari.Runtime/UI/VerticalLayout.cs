namespace RiziVari.Runtime.UI;

/// <summary>Stacks the children top to bottom.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    protected override int MainAxis => 1;
}
