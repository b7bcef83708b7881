using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Online.Friends;

/// <summary>
/// The signed-in player's friends and the requests other players sent him: one small document among the
/// player's cloud data, loaded at login, merged when another writer changed it, written by the cloud data store.
/// </summary>
public static partial class FriendsManager
{
    public const int MAX_FRIENDS = 100;
    public const string UnmatchedPlayerId = "unmatched";
    public const string TotalFriendCountFunction = "FUNCTION_TOTAL_FRIEND_COUNT";

    public static FriendsData data = FriendsData.Empty;

    public static event Action? onFriendsUpdated;

    static FriendsManager() => Engine.ResetHooks += () =>
    {
        data = FriendsData.Empty;
        onFriendsUpdated = null;
    };

    /// <summary>The cloud data's hooks for "Friends"; bound once at start.</summary>
    public static void BindCloudData() =>
        ChilliConnectPlayerDataManager.friendsDataSyncer.Bind(ToJson, FromJson, MergeFromJson, ClearFriends);

    public static string ToJson() => data.ToJson();

    /// <summary>The stored document at login; unreadable text leaves both lists empty and raises nothing.</summary>
    public static void FromJson(string json)
    {
        data = FriendsData.Empty;
        if (FriendsData.Parse(json) is not { } parsed) return;
        data = parsed;
        RefreshPlayerData();
        onFriendsUpdated?.Invoke();
    }

    /// <summary>The server's copy after a write conflict, against the copy both sides last agreed on.</summary>
    public static void MergeFromJson(string json) =>
        MergeFromJson(json, ChilliConnectPlayerDataManager.friendsDataSyncer.mergeBaseJson);

    /// <summary>
    /// Joins the server's copy into this one. An id only one side has was added there, unless the last agreed
    /// copy held it, in which case the other side removed it: a removal wins over the older entry it removed.
    /// </summary>
    public static void MergeFromJson(string json, string agreedJson)
    {
        if (FriendsData.Parse(json) is not { } server) return;
        var agreed = FriendsData.Parse(agreedJson) ?? FriendsData.Empty;
        Merge(data.friends, server.friends, agreed.friends);
        Merge(data.requests, server.requests, agreed.requests);
        data.requests.RemoveAll(data.friends.Contains);
        RefreshPlayerData();
        onFriendsUpdated?.Invoke();
    }

    private static void Merge(List<string> local, List<string> server, List<string> agreed)
    {
        local.RemoveAll(id => agreed.Contains(id) && !server.Contains(id));
        foreach (var id in server)
            if (!local.Contains(id) && !agreed.Contains(id)) local.Add(id);
    }

    public static void ClearFriends() => data = FriendsData.Empty;

    public static bool IsFriend(string? playerId) => playerId is not null && data.friends.Contains(playerId);

    public static bool HasFriendRequest(string? playerId) => playerId is not null && data.requests.Contains(playerId);

    public static int FriendCount => data.friends.Count;

    public static List<string> GetFriendsIds() => data.friends;

    public static List<string> GetFriendRequestsIds() => data.requests;

    /// <summary>Whether the player may be offered as a new friend; shows nothing.</summary>
    public static bool CanAddFriend(string? playerId)
    {
        if (string.IsNullOrEmpty(playerId) || playerId == LocalPlayer.GetPlayerId() || playerId == UnmatchedPlayerId) return false;
        if (FriendCount >= MAX_FRIENDS || playerId == RiziVariPlayerManager.GetLocalGuestPlayer().PlayerId || IsFriend(playerId)) return false;
        if (AutomatonManager.IsAutomaton(playerId)) return BotMayBeFriend(playerId);
        return ChilliConnectHelper.IsValidPlayerId(playerId);
    }

    /// <summary>A bot of the roster whose definition allows friends; a bot the roster lacks never is one.</summary>
    public static bool BotMayBeFriend(string? playerId) =>
        AutomatonManager.IsAutomaton(playerId) && AutomatonManager.Instance is { } bots && bots.automatons.Any(a => a.playerId == playerId && a.canBeFriend);

    /// <summary>Recent opponents who are neither friends nor asking to be.</summary>
    public static List<string> GetRecentNonFriendOpponentsIds()
    {
        var ids = GamesManager.GetRecentOpponentsIds();
        for (var i = ids.Count - 1; i >= 0; i--)
            if (data.Contains(ids[i])) ids.RemoveAt(i);
        return ids;
    }

    public static void AddFriendInternal(string playerId)
    {
        if (!data.friends.Contains(playerId)) data.friends.Add(playerId);
        data.requests.Remove(playerId);
        onFriendsUpdated?.Invoke();
    }

    public static void RemoveFriend(string playerId)
    {
        data.friends.Remove(playerId);
        data.requests.Remove(playerId);
        onFriendsUpdated?.Invoke();
    }

    public static void DeclineRequest(string playerId)
    {
        data.requests.Remove(playerId);
        onFriendsUpdated?.Invoke();
    }

    public static void AddFriendRequest(string playerId)
    {
        if (data.friends.Contains(playerId)) RiziVari.Runtime.Logging.Log.Info("Player is already your friend: " + playerId);
        if (!data.requests.Contains(playerId)) data.requests.Add(playerId);
        onFriendsUpdated?.Invoke();
    }

    /// <summary>Asks the directory for the stale profiles of every friend and requester.</summary>
    public static void RefreshPlayerData()
    {
        var ids = new List<string>();
        foreach (var id in data.friends.Concat(data.requests))
            if (!ids.Contains(id)) ids.Add(id);
        if (ids.Count > 0) RiziVariPlayerManager.RefreshPlayerProfiles(ids, false);
    }

    public static void RefreshPlayerData(string playerId) => RiziVariPlayerManager.GetRiziVariPlayer(playerId);

    public static void RefreshFriendsList() => ChilliConnectPlayerDataManager.SyncFriendsDataWithCloud();

    /// <summary>The friend count out of the most allowed, as "7/100".</summary>
    public static string GetTotalFriendCountString() =>
        GetFriendsIds().Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + MAX_FRIENDS.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
