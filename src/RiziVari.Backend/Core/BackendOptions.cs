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
}
