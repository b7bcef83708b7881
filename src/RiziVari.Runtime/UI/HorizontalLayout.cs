namespace RiziVari.Runtime.UI;

/// <summary>Places the children left to right.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    protected override int MainAxis => 0;
}
