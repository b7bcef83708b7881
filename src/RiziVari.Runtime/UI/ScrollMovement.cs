namespace RiziVari.Runtime.UI;

public enum ScrollMovement
{
    Unrestricted,
    /// <summary>The content can be pulled past its ends and springs back.</summary>
    Elastic,
    Clamped,
}
