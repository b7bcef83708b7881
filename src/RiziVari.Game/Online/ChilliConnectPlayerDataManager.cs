using RiziVari.Backend.PlayerData;

namespace RiziVari.Game.Online;

/// <summary>
/// The cloud player data. At login it hands the backend's privacy record to the privacy manager; the
/// other documents and their sync arrive with the cloud data work.
/// </summary>
public static class ChilliConnectPlayerDataManager
{
    /// <summary>The login-time load; answers once, success or failure.</summary>
    public static void Initialise(Action? onSuccess, Action? onFailed)
    {
        var client = ChilliConnectManager.ChilliConnect;
        if (client is null)
        {
            onFailed?.Invoke();
            return;
        }
        client.CloudData.GetPlayerData(new GetPlayerDataRequest([PlayerDataKeys.PrivacySettings]),
            (_, response) =>
            {
                if (ChilliConnectManager.GetStatus() != ChilliConnectLoginStatus.RetreivingData)
                {
                    ChilliConnectManager.LogError("ChilliConnectManager: unexpected state: " + ChilliConnectManager.GetStatus() + " expected: " + ChilliConnectLoginStatus.RetreivingData);
                    onFailed?.Invoke();
                    return;
                }
                foreach (var item in response.Values)
                    if (item.Key == PlayerDataKeys.PrivacySettings && item.Value.Length > 0)
                        PrivacyManager.SetConsentData(ChilliConnectManager.ChilliConnectId, item.Value);
                onSuccess?.Invoke();
            },
            (_, error) =>
            {
                ChilliConnectManager.LogError("Error loading player data: " + error.ErrorDescription);
                onFailed?.Invoke();
            });
    }

    /// <summary>At logout: nothing of the last player's documents is kept.</summary>
    public static void Reset()
    {
    }

    /// <summary>Writes every changed player-data document when signed in; nothing when signed out.</summary>
    public static void SyncDataWithCloud()
    {
    }

    /// <summary>Publishes the local player's public profile when signed in; nothing when signed out.</summary>
    public static void SyncPublicProfile(Action? onSuccess, Action? onFailed)
    {
    }
}
