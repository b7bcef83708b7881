
namespace RiziVari.Backend.Host;

/// <summary>Each client address gets a bucket of <see cref="Burst"/> requests, refilled by <see cref="PermitsPerSecond"/>.</summary>
public sealed class RateLimitSettings
{
    public int PermitsPerSecond { get; set; } = 20;

    public int Burst { get; set; } = 60;

    /// <summary>How often the bucket is refilled; tests lengthen it so a flood is refused deterministically.</summary>
    public double ReplenishSeconds { get; set; } = 1;
}
