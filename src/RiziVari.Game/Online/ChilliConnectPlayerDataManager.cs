namespace RiziVari.Game.Online;

/// <summary>
/// The cloud player data. Its documents and their sync arrive with the cloud data work; until then
/// there is nothing to send, signed in or not.
/// </summary>
public static class ChilliConnectPlayerDataManager
{
    /// <summary>Writes every changed player-data document when signed in; nothing when signed out.</summary>
    public static void SyncDataWithCloud()
    {
    }

    /// <summary>Publishes the local player's public profile when signed in; nothing when signed out.</summary>
    public static void SyncPublicProfile(Action? onSuccess, Action? onFailed)
    {
    }
}
