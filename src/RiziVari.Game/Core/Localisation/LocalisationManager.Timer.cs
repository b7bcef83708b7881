using System.Text;

namespace RiziVari.Game.Core.Localisation;

public sealed partial class LocalisationManager
{
    private static readonly string[] timerPluralIds = ["PLURAL_WEEK", "PLURAL_DAY", "PLURAL_HOUR", "PLURAL_MINUTE", "PLURAL_SECOND"];
    private static readonly double[] timerUnitSeconds = [604800, 86400, 3600, 60, 1];
    private const double timerEpsilon = 1e-9;

    /// <summary>The timer icon; a "SPECIAL_" icon with several frames steps one frame per second, from the highest key down.</summary>
    public static string GetTimerIcon(TimeSpan duration, string iconId = "ID_ICON_TIMER_SIMPLE")
    {
        if (string.IsNullOrEmpty(iconId)) return "";
        if (iconId.Contains(specialPrefix, StringComparison.Ordinal) && specialMap.TryGetValue(iconId, out var frames) && frames.Count >= 2)
        {
            var n = frames.Count;
            // A non-negative remainder, so durations past zero still land on a frame key.
            var k = (int)(((long)duration.TotalSeconds % n + n) % n);
            return GetSpecialString(iconId, (n - 1 - k).ToStringLookup());
        }
        return GetLocalisedString(iconId);
    }

    /// <summary>
    /// The duration as up to maxSegments adjacent units (weeks to seconds), from the largest non-zero one.
    /// Counting down, a full set of segments rounds up in its last unit and carries, so a countdown
    /// never reads "60 seconds" or "24 hours"; a duration past zero reads as zero.
    /// </summary>
    public static string GetTimerString(TimeSpan duration, CountingDirection countingDirection = CountingDirection.Down,
        int minSegments = 1, int maxSegments = 2, string icon = "ID_ICON_TIMER_SIMPLE")
    {
        var suffix = maxSegments > 1 ? "_SHORT" : "_TIMER";
        var total = Math.Max(0, duration.TotalSeconds);
        var (first, last) = TimerRun(total, minSegments, maxSegments);
        if (countingDirection == CountingDirection.Down && first >= 0 && last - first + 1 == maxSegments)
        {
            var unit = timerUnitSeconds[last];
            total = Math.Ceiling(total / unit - timerEpsilon) * unit;
            (first, last) = TimerRun(total, minSegments, maxSegments);
        }

        var text = new StringBuilder(GetTimerIcon(duration, icon));
        if (first < 0) return text.ToString();
        var counts = new int[5];
        for (var j = first; j <= last; j++) counts[j] = (int)Math.Floor(TimerPart(total, j) + timerEpsilon);
        // Trailing zero units say nothing ("2 days", not "2 days 0 hours") beyond the segments asked for.
        while (last > first && counts[last] == 0 && last - first + 1 > minSegments) last--;
        for (var j = first; j <= last; j++)
        {
            if (j > first) text.Append(' ');
            text.Append(GetPluralString(counts[j], timerPluralIds[j] + suffix, true, "", ""));
        }
        return text.ToString();
    }

    // The first shown part is the largest of at least one, or the one that leaves room for minSegments
    // parts down to seconds; the run then goes on without gaps. (-1, -1) when nothing shows.
    private static (int First, int Last) TimerRun(double totalSeconds, int minSegments, int maxSegments)
    {
        if (maxSegments < 1) return (-1, -1);
        for (var j = 0; j < 5; j++)
        {
            if (TimerPart(totalSeconds, j) + timerEpsilon >= 1 || minSegments >= 5 - j)
                return (j, Math.Min(4, j + maxSegments - 1));
        }
        return (-1, -1);
    }

    private static double TimerPart(double totalSeconds, int index)
    {
        var inUnit = totalSeconds / timerUnitSeconds[index];
        return index == 0 ? inUnit : inUnit % (timerUnitSeconds[index - 1] / timerUnitSeconds[index]);
    }
}
