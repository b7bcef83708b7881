namespace RiziVari.Game.Platform;

/// <summary>Safe-area padding of the screen: a desktop window has no notch or rounded corners.</summary>
public static class SafeArea
{
    /// <summary>Padding in pixels (left, bottom, right, top); all zero here.</summary>
    public static (float Left, float Bottom, float Right, float Top) Padding => (0, 0, 0, 0);
}
