namespace RiziVari.Game.Golf.Cameras;

/// <summary>
/// The part of the screen the hole's cameras frame the course in: inside a small margin, and clear of the
/// bands that the hole's heads-up display keeps at the top and the bottom, so no counter or button ever
/// lies over the ball, the tee or the cup.
/// </summary>
public static class CourseViewport
{
    /// <summary>The margin kept on every side, as a share of the screen.</summary>
    public const float Margin = 0.04f;

    private static float top, bottom;

    static CourseViewport() => Engine.ResetHooks += () => top = bottom = 0;

    /// <summary>The free part of the screen in viewport fractions, from the bottom left.</summary>
    public static Rect Free
    {
        get
        {
            var yMin = Math.Clamp(bottom, 0, 0.45f) + Margin;
            var yMax = 1 - Math.Clamp(top, 0, 0.45f) - Margin;
            return Rect.FromMinMax(new(Margin, yMin), new(1 - Margin, yMax));
        }
    }

    /// <summary>The shares of the screen's height that the display covers along its top and bottom edges.</summary>
    public static void Reserve(float topShare, float bottomShare)
    {
        top = topShare;
        bottom = bottomShare;
    }
}
