namespace RiziVari.Game.Golf;

/// <summary>
/// The hole clock: seconds of scaled game time since the hole started, and the frame and step lengths
/// with guarded inverses. The start is kept in double: as a float it would lose the hundredths that
/// keyframes are stamped with after a few hours of game time.
/// </summary>
public static class TimeController
{
    private static double holeStartTime;

    static TimeController() => Engine.ResetHooks += () => holeStartTime = 0;

    public static double HoleTime => Time.GameTime - holeStartTime;

    /// <summary>The clock reads t at once and advances with game time from there.</summary>
    public static void SetHoleTime(double t) => holeStartTime = Time.GameTime - t;

    public static float DeltaTime => (float)Time.DeltaTime;

    public static float InverseDeltaTime => Inverse(Time.DeltaTime);

    public static float FixedDeltaTime => (float)Time.FixedDeltaTime;

    public static float InverseFixedDeltaTime => Inverse(Time.FixedDeltaTime);

    public static float UnscaledDeltaTime => (float)Time.UnscaledDeltaTime;

    public static float InverseUnscaledDeltaTime => Inverse(Time.UnscaledDeltaTime);

    private static float Inverse(double d) => d == 0 ? 1f : (float)(1 / d);
}
