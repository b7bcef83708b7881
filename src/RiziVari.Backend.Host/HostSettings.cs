using RiziVari.Backend.Core;

namespace RiziVari.Backend.Host;

/// <summary>The "Backend" configuration section: appsettings.json, then RIZIVARI_Backend__* variables, then the command line.</summary>
public sealed class HostSettings
{
    public const string Section = "Backend";

    /// <summary>"Sqlite" (one machine) or "Postgres" (a database several hosts share).</summary>
    public string Provider { get; set; } = nameof(StorageProvider.Sqlite);

    /// <summary>The SQLite file; empty means data/backend.db under the host's content root.</summary>
    public string DatabasePath { get; set; } = "";

    /// <summary>
    /// The PostgreSQL connection string (Npgsql's form), for the Postgres provider. It holds the password: set it by
    /// RIZIVARI_Backend__ConnectionString, not in a checked-in file.
    /// </summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>Where the mail stand-in writes mails; empty means beside the SQLite file, or data/backend-outbox under the content root.</summary>
    public string MailOutboxFolder { get; set; } = "";

    public int Pbkdf2Iterations { get; set; } = 100_000;

    public double SessionLifetimeDays { get; set; } = 30;

    public double SessionIdleDays { get; set; } = 14;

    /// <summary>Match type of the daily match of the day; empty for none.</summary>
    public string MatchOfTheDayTypeKey { get; set; } = Contracts.Matches.MatchTypeKeys.MatchOfTheDay;

    /// <summary>How long a write waits for the database; held to a second less than the request time-out, so a busy answer comes first.</summary>
    public double BusyTimeoutSeconds { get; set; } = 10;

    public double RequestTimeoutSeconds { get; set; } = 15;

    public RateLimitSettings RateLimit { get; set; } = new();

    /// <summary>
    /// Addresses of the reverse proxies in front (which terminate HTTPS); only their X-Forwarded-For names
    /// the client, so the rate limit counts players, not the proxy. Empty: the header is ignored.
    /// </summary>
    public string[] KnownProxies { get; set; } = [];

    /// <summary>
    /// The store's receipt key in base64 (at least 32 bytes), a secret: set it by RIZIVARI_Backend__StoreReceiptKey,
    /// not in a checked-in file. Empty: no purchase is redeemed.
    /// </summary>
    public string StoreReceiptKey { get; set; } = "";

    /// <summary>The key shared with the social identity provider, which signs its access tokens with it; empty: no social links.</summary>
    public string SocialTokenKey { get; set; } = "";

    public LimitSettings Limits { get; set; } = new();

    /// <summary>The storage the settings name; <paramref name="dataFolder"/> holds the default SQLite file.</summary>
    public BackendStorage ToStorage(string dataFolder)
    {
        if (string.Equals(Provider, nameof(StorageProvider.Postgres), StringComparison.OrdinalIgnoreCase))
            return string.IsNullOrWhiteSpace(ConnectionString)
                ? throw new InvalidOperationException("Backend:Provider Postgres needs Backend:ConnectionString.")
                : BackendStorage.Postgres(ConnectionString);
        if (!string.Equals(Provider, nameof(StorageProvider.Sqlite), StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException("Backend:Provider must be Sqlite or Postgres.");
        return BackendStorage.Sqlite(string.IsNullOrEmpty(DatabasePath) ? BackendService.DefaultDatabasePath(dataFolder) : DatabasePath);
    }

    /// <summary>The mail outbox folder: the setting, or the service's own default beside a SQLite file, or one in the data folder.</summary>
    public string? ToMailOutboxFolder(BackendStorage storage, string dataFolder) =>
        !string.IsNullOrEmpty(MailOutboxFolder) ? MailOutboxFolder
        : storage.Provider == StorageProvider.Sqlite ? null
        : Path.Combine(dataFolder, "backend-outbox");

    public BackendOptions ToBackendOptions() => Limits.ApplyTo(new()
    {
        StoreReceiptKey = ParseStoreReceiptKey(StoreReceiptKey),
        SocialTokenKey = string.IsNullOrEmpty(SocialTokenKey) ? null : SocialTokenKey,
        Pbkdf2Iterations = Pbkdf2Iterations,
        SessionLifetime = TimeSpan.FromDays(SessionLifetimeDays),
        SessionIdleTime = TimeSpan.FromDays(SessionIdleDays),
        MatchOfTheDayTypeKey = string.IsNullOrEmpty(MatchOfTheDayTypeKey) ? null : MatchOfTheDayTypeKey,
        BusyTimeout = TimeSpan.FromSeconds(Math.Clamp(BusyTimeoutSeconds, 0, Math.Max(0, RequestTimeoutSeconds - BusyAnswerSeconds))),
    });

    // Time left after a writer gives up for its busy answer to reach the client.
    private const double BusyAnswerSeconds = 1;

    private static byte[]? ParseStoreReceiptKey(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        byte[] key;
        try
        {
            key = Convert.FromBase64String(text.Trim());
        }
        catch (FormatException)
        {
            throw new InvalidOperationException("Backend:StoreReceiptKey is not base64.");
        }
        return key.Length >= Contracts.Economy.StoreReceiptSignature.MinKeyBytes ? key
            : throw new InvalidOperationException($"Backend:StoreReceiptKey must hold at least {Contracts.Economy.StoreReceiptSignature.MinKeyBytes} bytes.");
    }
}
