using RiziVari.Backend;
using RiziVari.Backend.Accounts;
using RiziVari.Backend.Core;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Platform;

namespace RiziVari;

/// <summary>The backend service hosted in this process, as the game's client reaches it without a host address.</summary>
public static class EmbeddedBackend
{
    private static Task<BackendService>? opening;
    private static string? openingPath;
    private static byte[]? openingKey;

    /// <summary>Makes the game's client use the embedded service; idempotent.</summary>
    public static void Wire() => BackendClient.Embedded = Connect;

    /// <summary>
    /// Starts opening the data folder's database on another thread while the first scene is built; the
    /// first connection takes it, and a failed open surfaces there, as it would have opened there.
    /// </summary>
    public static void OpenAhead(string dataFolder)
    {
        if (BackendClient.ServerAddress is not null || opening is not null) return;
        var database = BackendClient.DatabasePath ?? BackendService.DefaultDatabasePath(dataFolder);
        var key = AppStore.ResolveKey(database);
        openingPath = database;
        openingKey = key;
        opening = Task.Run(() => Open(database, key));
    }

    /// <summary>A client of a service hosted in this process on the given database file.</summary>
    public static BackendClient ForLocalDatabase(string databasePath, CallbackQueue callbacks, BackendOptions? options = null) =>
        new(new InProcessBackendTransport(new BackendService(databasePath, options: options, socialVerifier: SocialTokens())), callbacks);

    /// <summary>The embedded service checks the social provider's tokens with the provider's key, read at the first link.</summary>
    public static ISocialIdentityVerifier SocialTokens() => new SignedSocialTokenVerifier(() => SocialIdentityProvider.SigningKey);

    private static BackendService Open(string database, byte[]? key) =>
        new(database, options: new BackendOptions { StoreReceiptKey = key }, socialVerifier: SocialTokens());

    private static BackendClient Connect(string dataFolder, CallbackQueue callbacks)
    {
        // The embedded backend trusts the same store key that the device's store signs with.
        var database = BackendClient.DatabasePath ?? BackendService.DefaultDatabasePath(dataFolder);
        if (Interlocked.Exchange(ref opening, null) is { } ahead)
        {
            if (openingPath == database)
            {
                AppStore.SigningKey = openingKey;
                return new BackendClient(new InProcessBackendTransport(ahead.GetAwaiter().GetResult()), callbacks);
            }
            // Opened for another folder: not this connection's service.
            ahead.ContinueWith(static t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        }
        AppStore.SigningKey = AppStore.ResolveKey(database);
        return new BackendClient(new InProcessBackendTransport(Open(database, AppStore.SigningKey)), callbacks);
    }
}
