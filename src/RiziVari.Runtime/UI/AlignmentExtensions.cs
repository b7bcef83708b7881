namespace RiziVari.Runtime.UI;

public static class AlignmentExtensions
{
    /// <summary>0..1 along the axis: left to right for axis 0, top to bottom for axis 1.</summary>
    public static float OnAxis(this Alignment a, int axis) =>
        axis == 0 ? (int)a % 3 * 0.5f : (int)a / 3 * 0.5f;
}
