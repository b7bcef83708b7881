using RiziVari.Backend;
using RiziVari.Backend.Accounts;
using RiziVari.Backend.Core;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Platform;

namespace RiziVari;

/// <summary>The backend service hosted in this process, as the game's client reaches it without a host address.</summary>
public static class EmbeddedBackend
{
    /// <summary>Makes the game's client use the embedded service; idempotent.</summary>
    public static void Wire() => BackendClient.Embedded = Connect;

    /// <summary>A client of a service hosted in this process on the given database file.</summary>
    public static BackendClient ForLocalDatabase(string databasePath, CallbackQueue callbacks, BackendOptions? options = null) =>
        new(new InProcessBackendTransport(new BackendService(databasePath, options: options, socialVerifier: SocialTokens())), callbacks);

    /// <summary>The embedded service checks the social provider's tokens with the provider's key, read at the first link.</summary>
    public static ISocialIdentityVerifier SocialTokens() => new SignedSocialTokenVerifier(() => SocialIdentityProvider.SigningKey);

    private static BackendClient Connect(string dataFolder, CallbackQueue callbacks)
    {
        // The embedded backend trusts the same store key that the device's store signs with.
        var database = BackendClient.DatabasePath ?? BackendService.DefaultDatabasePath(dataFolder);
        AppStore.SigningKey = AppStore.ResolveKey(database);
        return ForLocalDatabase(database, callbacks, new BackendOptions { StoreReceiptKey = AppStore.SigningKey });
    }
}
