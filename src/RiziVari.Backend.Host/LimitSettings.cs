/*
 * Binds the configured per-player limits and copies them onto the service's options. Each property
 * starts from a fresh BackendOptions, so a setting left out of the configuration keeps the
 * service's default. HostSettings.ToBackendOptions builds the other options first and passes them
 * through ApplyTo.
 */
using RiziVari.Backend.Core;

namespace RiziVari.Backend.Host;

/// <summary>
/// "Backend:Limits": what one player may hold or send, against griefing and cheating. Each default is the
/// in-process service's.
/// </summary>
public sealed class LimitSettings
{
    /// <summary>
    /// Static, so it exists before any instance's property initialisers read it.
    /// </summary>
    private static readonly BackendOptions Defaults = new();

    public int LoginFailuresBeforeBackOff { get; set; } = Defaults.LoginFailuresBeforeBackOff;

    public double LoginBackOffSeconds { get; set; } = Defaults.LoginBackOff.TotalSeconds;

    /// <summary>
    /// Held in minutes while the first back-off is in seconds: 1.5 here becomes a TimeSpan of 90
    /// seconds.
    /// </summary>
    public double MaxLoginBackOffMinutes { get; set; } = Defaults.MaxLoginBackOff.TotalMinutes;

    public int MaxOwnMatches { get; set; } = Defaults.MaxOwnMatches;

    public int MaxOpenChallenges { get; set; } = Defaults.MaxOpenChallenges;

    public double MaxChallengeWaitingDays { get; set; } = Defaults.MaxChallengeWaitingTime.TotalDays;

    public int MaxMatchStateChars { get; set; } = Defaults.MaxMatchStateChars;

    public int MaxPlayerDataChars { get; set; } = Defaults.MaxPlayerDataChars;

    public int MaxFriendRequests { get; set; } = Defaults.MaxFriendRequests;

    /// <summary>Not below the default: the game sends larger sums in parts of that size.</summary>
    public int MaxCoinsPerCall { get; set; } = Defaults.MaxCoinsPerCall;

    public long MaxScorePerPost { get; set; } = Defaults.MaxScorePerPost;

    public long MaxSeasonPointsPerPost { get; set; } = Defaults.MaxSeasonPointsPerPost;

    /// <summary>
    /// Returns a copy in which only the listed limits change. A new limit needs both a property and
    /// a line here, otherwise its setting is bound but has no effect. The TimeSpan conversions
    /// throw on NaN or an out-of-range number, which stops the host from being created.
    /// </summary>
    public BackendOptions ApplyTo(BackendOptions options) => options with
    {
        LoginFailuresBeforeBackOff = LoginFailuresBeforeBackOff,
        LoginBackOff = TimeSpan.FromSeconds(LoginBackOffSeconds),
        MaxLoginBackOff = TimeSpan.FromMinutes(MaxLoginBackOffMinutes),
        MaxOwnMatches = MaxOwnMatches,
        MaxOpenChallenges = MaxOpenChallenges,
        MaxChallengeWaitingTime = TimeSpan.FromDays(MaxChallengeWaitingDays),
        MaxMatchStateChars = MaxMatchStateChars,
        MaxPlayerDataChars = MaxPlayerDataChars,
        MaxFriendRequests = MaxFriendRequests,
        MaxCoinsPerCall = MaxCoinsPerCall,
        MaxScorePerPost = MaxScorePerPost,
        MaxSeasonPointsPerPost = MaxSeasonPointsPerPost,
    };
}
