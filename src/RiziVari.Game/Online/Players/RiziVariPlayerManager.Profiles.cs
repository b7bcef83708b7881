using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Online.Friends;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Session;
using GetPlayerDataForChilliConnectIdsRequest = RiziVari.Backend.Contracts.PlayerData.GetPlayerDataForChilliConnectIdsRequest;

namespace RiziVari.Game.Online.Players;

public sealed partial class RiziVariPlayerManager
{
    /// <summary>Most public profiles asked for in one request.</summary>
    public const int ProfilesPerRequest = 10;

    private const string PublicProfileKey = "PublicProfile";

    /// <summary>The ids of the next profile request; cleared at the start of every refresh.</summary>
    private static readonly List<string> updatePlayers = new();

    /// <summary>Stale or unknown; never the signed-in player and never a device-only player or bot.</summary>
    public static bool IsPlayerDataOutOfDate(string playerId)
    {
        if (playerId == LocalPlayer.GetPlayerId() || IsOfflinePlayer(playerId)) return false;
        return !players.TryGetValue(playerId, out var player) || player.IsProfileOutOfDate;
    }

    /// <summary>Applies each profile, then gives an account without a display name the one its player shows.</summary>
    public static void UpdatePlayerProfiles(IEnumerable<RiziVariPlayerProfile> profiles)
    {
        foreach (var profile in profiles) UpdatePlayerProfile(profile);
        var account = ChilliConnectManager.ChilliConnectId;
        if (ChilliConnectManager.DisplayName.Length == 0 && account.Length > 0 && players.TryGetValue(account, out var player))
            ChilliConnectManager.UpdateDisplayName(player.DisplayName);
    }

    /// <summary>Applies a fetched "PublicProfile" text, received now.</summary>
    public static void UpdatePlayerPublicProfileFromJson(string playerId, string json) =>
        GetRiziVariPlayer(playerId).UpdatePublicProfile(RiziVariPlayerPublicProfile.FromJson(json), SerializableDateTime.UtcNow);

    public static void RefreshPlayerProfile(string playerId, bool forceRefresh, Action? onSuccess = null, Action? onFailed = null) =>
        RefreshPlayerProfiles([playerId], forceRefresh, onSuccess, onFailed);

    /// <summary>Fetches the profiles that are stale (all of them when forced); nothing to fetch succeeds at once.</summary>
    public static void RefreshPlayerProfiles(IEnumerable<string> playerIds, bool forceRefresh, Action? onSuccess = null, Action? onFailed = null)
    {
        updatePlayers.Clear();
        foreach (var id in playerIds)
            if ((forceRefresh || IsPlayerDataOutOfDate(id)) && !updatePlayers.Contains(id)) updatePlayers.Add(id);
        if (updatePlayers.Count == 0)
        {
            onSuccess?.Invoke();
            return;
        }
        RefreshPlayers(updatePlayers, onSuccess, onFailed);
    }

    /// <summary>
    /// One request of at most ten ids: the given ones first, then other stale players of the directory
    /// to fill it. Ids the backend has no profile for stay as they were.
    /// </summary>
    public static void RefreshPlayers(List<string> ids, Action? onSuccess, Action? onFailed)
    {
        if (!ChilliConnectManager.IsLoggedIn() || ChilliConnectManager.ChilliConnect is not { } client)
        {
            onFailed?.Invoke();
            return;
        }
        if (ids.Count == 0)
        {
            onSuccess?.Invoke();
            return;
        }
        if (ids.Count > ProfilesPerRequest) ids.RemoveRange(ProfilesPerRequest, ids.Count - ProfilesPerRequest);
        foreach (var profile in GetOnlinePlayerProfileList())
        {
            if (ids.Count >= ProfilesPerRequest) break;
            if (!ids.Contains(profile.playerId) && players.TryGetValue(profile.playerId, out var known) && known.IsProfileOutOfDate)
                ids.Add(profile.playerId);
        }
        var request = new GetPlayerDataForChilliConnectIdsRequest(PublicProfileKey, ids.ToArray());
        client.CloudData.GetPlayerDataForChilliConnectIds(request, (_, response) =>
        {
            foreach (var entry in response.Values)
                if (entry.Key == PublicProfileKey) UpdatePlayerPublicProfileFromJson(entry.ChilliConnectId, entry.Value);
            onSuccess?.Invoke();
        }, (_, error) =>
        {
            ChilliConnectManager.LogError("Error getting player data for playerIds: " + error.ErrorDescription);
            onFailed?.Invoke();
        });
    }

    /// <summary>
    /// Drops players nobody refers to any more (in no listed match, no history game) and players without
    /// any profile data, then writes the online players' profiles.
    /// </summary>
    public static void SaveToDisk()
    {
        var me = LocalPlayer.GetPlayerId();
        var unreferenced = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in players.Keys)
            if (IsOnlinePlayer(id) && id != me) unreferenced.Add(id);
        foreach (var match in GamesManager.GetMinimalMatches())
            foreach (var player in match.Players) unreferenced.Remove(player.ChilliConnectId);
        foreach (var history in GamesManager.GetMatchHistory())
            foreach (var id in history.game.playerIds) unreferenced.Remove(id);
        foreach (var id in FriendsManager.GetFriendsIds()) unreferenced.Remove(id);
        RemovePlayers(unreferenced);
        var empty = new List<string>();
        foreach (var (id, player) in players)
            if (player.IsDefaultProfile) empty.Add(id);
        RemovePlayers(empty);
        var data = new RiziVariPlayerManagerData { profileList = GetOnlinePlayerProfileList() };
        SaveFileSystem.SaveFile(SaveFileSystem.GetPlayerSpecificFileName(fileName), JsonFieldSerializer.Serialize(data));
    }

    /// <summary>Merges the cached profiles into the directory; a missing or unreadable cache is noted in the support log.</summary>
    public static void LoadFromDisk()
    {
        if (SaveFileSystem.TryReadJson<RiziVariPlayerManagerData>(SaveFileSystem.GetPlayerSpecificFileName(fileName), out var data) != ReadResult.Read
            || data!.profileList is null)
        {
            LogFile.LogError("Could not load player data cache");
            return;
        }
        var profiles = new List<RiziVariPlayerProfile>();
        foreach (var cached in data.profileList)
        {
            if (string.IsNullOrEmpty(cached.playerId) || IsOfflinePlayer(cached.playerId)) continue;
            var profile = cached;
            profile.publicProfile = RiziVariPlayerPublicProfile.UpgradeColourIndexToAvatarId(profile.publicProfile);
            profile.facebookId ??= "";
            profile.facebookName ??= "";
            profiles.Add(profile);
        }
        UpdatePlayerProfiles(profiles);
    }
}
