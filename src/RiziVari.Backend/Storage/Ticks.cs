
namespace RiziVari.Backend.Storage;

/// <summary>Times are stored as UTC tick counts: exact, and they sort as numbers.</summary>
internal static class Ticks
{
    public static long Of(DateTime time) => DateTime.SpecifyKind(time, DateTimeKind.Utc).Ticks;

    public static DateTime ToTime(long ticks) => new(ticks, DateTimeKind.Utc);
}
