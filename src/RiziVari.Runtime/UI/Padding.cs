namespace RiziVari.Runtime.UI;

/// <summary>Insets of a layout group in whole canvas units; negative values let children overhang.</summary>
public struct Padding
{
    public int left;
    public int right;
    public int top;
    public int bottom;

    public Padding(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public readonly int Horizontal => left + right;

    public readonly int Vertical => top + bottom;
}
