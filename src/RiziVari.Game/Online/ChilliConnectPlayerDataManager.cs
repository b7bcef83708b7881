namespace RiziVari.Game.Online;

/// <summary>
/// The cloud player data. Its documents and their sync arrive with the cloud data work; signed out,
/// both operations do nothing, as they always will.
/// </summary>
public static class ChilliConnectPlayerDataManager
{
    public static void SyncDataWithCloud()
    {
        if (!ChilliConnectManager.IsLoggedIn()) return;
    }

    public static void SyncPublicProfile(Action? onSuccess, Action? onFailed)
    {
        if (!ChilliConnectManager.IsLoggedIn()) return;
    }
}
