using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;

namespace RiziVari.Backend.Core;

public sealed record BackendOptions
{
    /// <summary>PBKDF2 (SHA-256) iterations for secrets and passwords. Tests lower it to stay fast.</summary>
    public int Pbkdf2Iterations { get; init; } = 100_000;

    /// <summary>A session's age limit from its login.</summary>
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>A session unused for this long ends; devices in use keep theirs however often others log in.</summary>
    public TimeSpan SessionIdleTime { get; init; } = TimeSpan.FromDays(14);

    /// <summary>Shortest spacing of two nudges from one player to another.</summary>
    public TimeSpan NudgeSpacing { get; init; } = TimeSpan.FromHours(4);

    /// <summary>How long a finished match stays in its players' match lists.</summary>
    public TimeSpan FinishedMatchListTime { get; init; } = TimeSpan.FromDays(7);

    /// <summary>
    /// Match type of the daily match of the day handed to each player, or null for none.
    /// Development hosts use "MATCH_OF_THE_DAY_DEVELOPMENT".
    /// </summary>
    public string? MatchOfTheDayTypeKey { get; init; } = MatchTypeKeys.MatchOfTheDay;

    /// <summary>How long a second process may hold the database before an operation gives up.</summary>
    public TimeSpan BusyTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a password-reset mail's token can be used.</summary>
    public TimeSpan PasswordResetLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>The key the social identity provider signs its access tokens with; null: no social account can be linked.</summary>
    public string? SocialTokenKey { get; init; }

    /// <summary>Where the mail stand-in writes each mail; null puts one beside the database.</summary>
    public string? MailOutboxFolder { get; init; }

    /// <summary>The key the store signs its receipts with (HMAC-SHA256, at least 32 bytes); null: no receipt is accepted.</summary>
    public byte[]? StoreReceiptKey { get; init; }

    /// <summary>Failed logins to one account in a row before it backs off; later failures double the wait.</summary>
    public int LoginFailuresBeforeBackOff { get; init; } = 5;

    /// <summary>The first wait of an account that backs off; each further failure doubles it up to <see cref="MaxLoginBackOff"/>.</summary>
    public TimeSpan LoginBackOff { get; init; } = TimeSpan.FromSeconds(30);

    public TimeSpan MaxLoginBackOff { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>
    /// Waiting and active matches a player takes part in: created, joined, or accepted. The game offers no new match
    /// past 15 in its own list; the margin covers a list that is a little out of date.
    /// </summary>
    public int MaxOwnMatches { get; init; } = 20;

    /// <summary>Challenges a player has sent that their opponents have not accepted yet; as many as the game lets one player run.</summary>
    public int MaxOpenChallenges { get; init; } = 15;

    /// <summary>The longest a challenge waits for its opponents; the game's match types wait two days.</summary>
    public TimeSpan MaxChallengeWaitingTime { get; init; } = TimeSpan.FromDays(7);

    /// <summary>The state one match keeps, in characters; at most <see cref="Limits.MatchStateDataChars"/>, the bound on the wire.</summary>
    public int MaxMatchStateChars { get; init; } = Limits.MatchStateDataChars;

    /// <summary>One player-data document, in characters; at most <see cref="Limits.PlayerDataValueChars"/>, the bound on the wire.</summary>
    public int MaxPlayerDataChars { get; init; } = Limits.PlayerDataValueChars;

    /// <summary>Friend requests a player's document keeps; past it the oldest is dropped, so the owner's own list stays writable.</summary>
    public int MaxFriendRequests { get; init; } = 100;

    /// <summary>
    /// Coins one call may add: the largest coin pack of the store, which is more than the game grants in one go
    /// anywhere else (the dearest event's refunded entry fee and its top prize are 100, a rewarded ad 25).
    /// The game sends larger sums in parts of this size, so the setting must not go below it.
    /// </summary>
    public int MaxCoinsPerCall { get; init; } = GameFigures.LargestCoinPack;

    /// <summary>
    /// One post to a best-score board: a five-hole course at the best hole score the game's holes allow
    /// (a hole in one, every coin of the richest hole and a gem).
    /// </summary>
    public long MaxScorePerPost { get; init; } = GameFigures.BestCourseScore;

    /// <summary>One post to a season board, either way: the largest match prize, a won match of the day.</summary>
    public long MaxSeasonPointsPerPost { get; init; } = GameFigures.LargestSeasonPrize;
}
