using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Online.Session;

/// <summary>
/// The player's documents in the backend's per-player store: all loaded at login and handed to their
/// owners, written back when they changed. Three are guarded by the backend's write lock: when another
/// device wrote first the server's copy is merged by the document's owner and written at the next sync.
/// </summary>
public static partial class ChilliConnectPlayerDataManager
{
    public static readonly CloudDataSyncer statsDataSyncer = new(CloudDataKeys.Stats);
    public static readonly CloudDataSyncer goalsDataSyncer = new(CloudDataKeys.Goals);
    public static readonly CloudDataSyncer friendsDataSyncer = new(CloudDataKeys.Friends);

    public static bool IsInitialised { get; private set; }

    public static event Action? onChilliPlayerDataLoaded;

    static ChilliConnectPlayerDataManager() => Engine.ResetHooks += () =>
    {
        IsInitialised = false;
        onChilliPlayerDataLoaded = null;
        foreach (var syncer in Syncers) syncer.Unbind();
    };

    private static CloudDataSyncer[] Syncers => [statsDataSyncer, goalsDataSyncer, friendsDataSyncer];

    /// <summary>The login's load of all five documents in one request.</summary>
    public static void Initialise(Action? onInitialised, Action? onError)
    {
        Reset();
        if (ChilliConnectManager.ChilliConnect is not { } client)
        {
            ChilliConnectManager.LogError("ChilliConnectManager: Failed to initialise player data: not connected to the backend");
            onError?.Invoke();
            return;
        }
        var keys = new[] { CloudDataKeys.PrivacySettings, CloudDataKeys.PublicProfile, CloudDataKeys.Stats, CloudDataKeys.Goals, CloudDataKeys.Friends };
        client.CloudData.GetPlayerData(new GetPlayerDataRequest(keys), (_, response) =>
        {
            var status = ChilliConnectManager.GetStatus();
            if (status != ChilliConnectLoginStatus.RetreivingData)
            {
                ChilliConnectManager.LogError($"ChilliConnectManager: unexpected state: {status} expected: {ChilliConnectLoginStatus.RetreivingData}");
                onError?.Invoke();
                return;
            }
            var playerId = ChilliConnectManager.ChilliConnectId;
            foreach (var entry in response.Values)
            {
                switch (entry.Key)
                {
                    case CloudDataKeys.PrivacySettings:
                        if (entry.Value.Length > 0) PrivacyManager.SetConsentData(playerId, entry.Value);
                        break;
                    case CloudDataKeys.PublicProfile:
                        RiziVariPlayerManager.UpdatePlayerPublicProfileFromJson(playerId, entry.Value);
                        break;
                    case CloudDataKeys.Stats:
                        statsDataSyncer.FromData(entry);
                        break;
                    case CloudDataKeys.Goals:
                        goalsDataSyncer.FromData(entry);
                        break;
                    case CloudDataKeys.Friends:
                        friendsDataSyncer.FromData(entry);
                        break;
                }
            }
            IsInitialised = true;
            onChilliPlayerDataLoaded?.Invoke();
            onInitialised?.Invoke();
        }, (_, error) =>
        {
            ChilliConnectManager.LogError("ChilliConnectManager: Failed to initialise player data: " + error.ErrorDescription);
            onError?.Invoke();
        });
    }

    public static void Reset()
    {
        IsInitialised = false;
        foreach (var syncer in Syncers) syncer.Reset();
    }

    /// <summary>Writes the locked documents that changed, then republishes the profile when the owned worlds changed.</summary>
    public static void SyncDataWithCloud()
    {
        if (!ChilliConnectManager.IsLoggedIn()) return;
        foreach (var syncer in Syncers) syncer.SyncData();
        var published = LocalPlayer.GetRiziVariPlayer().PublicProfile.WorldsOwnedFilter;
        if (published != CourseManager.GetAllUnlockedWorldsFilter()) SyncPublicProfile(null, null);
    }

    public static void SyncFriendsData() => friendsDataSyncer.SyncData();

    public static void SyncFriendsDataWithCloud()
    {
        if (ChilliConnectManager.IsLoggedIn()) friendsDataSyncer.SyncData();
    }

    /// <summary>
    /// Publishes the signed-in player's profile with every unlocked world and last seen now; the last
    /// writer wins. Nothing happens, and neither action runs, while not logged in.
    /// </summary>
    public static void SyncPublicProfile(Action? onSuccess, Action<SetPlayerDataRequest, BackendError>? onFailed)
    {
        if (!ChilliConnectManager.IsLoggedIn() || ChilliConnectManager.ChilliConnect is not { } client) return;
        var local = LocalPlayer.GetRiziVariPlayer();
        var profile = local.PublicProfile;
        profile.WorldsOwnedFilter = CourseManager.GetAllUnlockedWorldsFilter();
        profile.LastSeen = DateTime.UtcNow;
        var request = new SetPlayerDataRequest(CloudDataKeys.PublicProfile, profile.ToJson());
        client.CloudData.SetPlayerData(request, (_, _) =>
        {
            ChilliConnectManager.Log("Successfully synced public profile");
            local.UpdatePublicProfile(profile);
            onSuccess?.Invoke();
        }, (req, error) =>
        {
            ChilliConnectManager.LogError("Error syncing public profile: " + error.ErrorDescription);
            onFailed?.Invoke(req, error);
        });
    }
}
