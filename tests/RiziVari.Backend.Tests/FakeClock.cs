/*
 * Holds a UTC time that moves only when set or advanced.
 */
using RiziVari.Backend.Core;

namespace RiziVari.Backend.Tests;

public sealed class FakeClock(DateTime start) : IClock
{
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(start, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => UtcNow += by;
}
