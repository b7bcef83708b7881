
namespace RiziVari.Game.Core.Config;

/// <summary>
/// Unit factors. What these call a millisecond is the hundredth of a second, the unit of hole time:
/// 100 per second, not 1000.
/// </summary>
public static class TimeConverter
{
    public const float HoursToMinutes = 60f;
    public const float MinutesToSeconds = 60f;
    public const float SecondsToMilliseconds = 100f;
    public const float MinutesToHours = 1f / 60f;
    public const float SecondsToMinutes = 1f / 60f;
    public const float MillisecondsToSeconds = 0.01f;
    public const float HoursToSeconds = 3600f;
    public const float SecondsToHours = 1f / 3600f;
    public const float HoursToMilliseconds = 360000f;
    public const float MillisecondsToHours = 1f / 360000f;
}
