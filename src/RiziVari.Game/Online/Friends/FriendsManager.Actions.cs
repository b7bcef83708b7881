using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Links;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;

namespace RiziVari.Game.Online.Friends;

// Adds with their popups, and the two friend scripts. Several adds may be in flight; each keeps its own id and popup.
public static partial class FriendsManager
{
    /// <summary>The checks before an add; each refusal is shown, a bot decides quietly.</summary>
    public static bool ValidateAddFriendWithErrorFlow(string playerId)
    {
        if (FriendCount >= MAX_FRIENDS)
        {
            UniversalPopupHelper.ShowErrorPopup("ID_ERROR_ADD_FRIEND_ERROR_TOO_MANY_FRIENDS");
            return false;
        }
        if (playerId == LocalPlayer.GetPlayerId())
        {
            UniversalPopupHelper.ShowErrorPopup("ID_ERROR_CANNOT_ADD_SELF_AS_FRIEND");
            return false;
        }
        if (AutomatonManager.IsAutomaton(playerId)) return BotMayBeFriend(playerId);
        if (!ChilliConnectHelper.IsValidPlayerId(playerId))
        {
            UniversalPopupHelper.ShowErrorPopup("ID_ERROR_ADD_FRIEND_ERROR_INVALID_PLAYER_ID");
            return false;
        }
        if (IsFriend(playerId))
        {
            UniversalPopupHelper.UniversalPopup?.Instantiate().SetHeading("")
                .SetMessage("ID_ERROR_ADD_ALREADY_A_FRIEND", [RiziVariPlayerManager.GetRiziVariPlayer(playerId).DisplayName])
                .SetButtonOption("ID_OK").Show();
            return false;
        }
        return true;
    }

    /// <summary>Adds on this side only; a stale profile is fetched first, so the success popup names the player.</summary>
    public static void AddFriend(string playerId)
    {
        if (!ValidateAddFriendWithErrorFlow(playerId)) return;
        if (!AutomatonManager.IsAutomaton(playerId) && RiziVariPlayerManager.IsPlayerDataOutOfDate(playerId))
        {
            var loading = UniversalPopupHelper.ShowLoadingPopup();
            RiziVariPlayerManager.RefreshPlayerProfile(playerId, true, () =>
            {
                Close(loading);
                AddedWithPopup(playerId);
            }, () =>
            {
                Close(loading);
                UniversalPopupHelper.InstantiateErrorPopup(null, "ID_ERROR_ADD_FRIEND_ERROR_CANNOT_ADD_PLAYER_WITH_ID", null)
                    ?.SetMessage("ID_ERROR_ADD_FRIEND_ERROR_CANNOT_ADD_PLAYER_WITH_ID", [playerId]).Show();
            });
            return;
        }
        AddedWithPopup(playerId);
    }

    private static void AddedWithPopup(string playerId)
    {
        AddFriendInternal(playerId);
        SuccessPopup(playerId);
    }

    private static UniversalPopup? SuccessPopup(string playerId) =>
        UniversalPopupHelper.InstantiateSuccessPopup(null, "ID_SUCCESS_FRIEND_ADDED", null)
            ?.SetMessage("ID_SUCCESS_FRIEND_ADDED", [RiziVariPlayerManager.GetRiziVariPlayer(playerId).DisplayName]).Show();

    /// <summary>Adds the player here and asks the backend to put a request in his document; also answers his request.</summary>
    public static void AddFriendAndSendFriendRequest(string playerId)
    {
        AddFriend(playerId);
        SendFriendRequest(playerId);
    }

    /// <summary>
    /// Both sides at once, through the backend: what a shared add-friend link does. The backend adds the local
    /// player on the other side only with that player's word: the link's token, a request of his, or his challenge.
    /// </summary>
    public static void AddFriendTwoWays(string playerId, string? friendToken = null)
    {
        if (!ValidateAddFriendWithErrorFlow(playerId)) return;
        if (AutomatonManager.IsAutomaton(playerId))
        {
            AddedWithPopup(playerId);
            return;
        }
        var loading = UniversalPopupHelper.InstantiateLoadingPopup()?.SetMessage("ID_ADDING_FRIEND").Show();
        RiziVariPlayerManager.GetRiziVariPlayer(playerId);
        RiziVariPlayerManager.RefreshPlayerProfile(playerId, true);
        if (!RunFriendScript(CloudScript.AddFriendTwoWays.key, playerId, friendToken, () =>
        {
            Close(loading);
            AddFriendInternal(playerId);
            RefreshPlayerData(playerId);
            var player = RiziVariPlayerManager.GetRiziVariPlayer(playerId);
            var popup = SuccessPopup(playerId);
            if (popup is null) return;
            // The fetched name replaces a default one while the popup is open.
            void Rename(RiziVariPlayer p) => popup.SetMessage("ID_SUCCESS_FRIEND_ADDED", [p.DisplayName]);
            player.onUpdated += Rename;
            popup.SetOnDismissedCallback(() => player.onUpdated -= Rename);
        }, error =>
        {
            Close(loading);
            ChilliConnectManager.LogError("Error trying to add friends two ways. " + error);
            UniversalPopupHelper.ShowErrorPopup("ID_ERROR_ADD_FRIEND_ERROR_GENERIC");
        }))
        {
            Close(loading);
            UniversalPopupHelper.ShowErrorPopup("ID_ERROR_ADD_FRIEND_ERROR_GENERIC");
        }
    }

    /// <summary>Puts the local player in the other player's requests; nothing for bots, oneself or a bad id.</summary>
    public static void SendFriendRequest(string playerId)
    {
        if (!ChilliConnectHelper.IsValidPlayerId(playerId) || playerId == LocalPlayer.GetPlayerId() || AutomatonManager.IsAutomaton(playerId)) return;
        RunFriendScript(CloudScript.SendFriendRequest.key, playerId, null,
            () => ChilliConnectManager.Log("Requested friend."),
            error => ChilliConnectManager.LogError("Error trying to request friend. " + error));
    }

    private static bool RunFriendScript(string key, string playerId, string? friendToken, Action onSuccess, Action<string> onError)
    {
        if (ChilliConnectManager.ChilliConnect is not { } client) return false;
        var parameters = new Dictionary<string, string>
        {
            [CloudScript.SendFriendRequest.Parameters.MyChilliConnectId] = LocalPlayer.GetPlayerId(),
            [CloudScript.SendFriendRequest.Parameters.FriendChilliConnectId] = playerId,
        };
        if (!string.IsNullOrEmpty(friendToken)) parameters[CloudScript.AddFriendTwoWays.Parameters.FriendLinkToken] = friendToken;
        var request = new Backend.Contracts.Scripts.RunScriptRequest(key, parameters);
        client.CloudCode.RunScript(request, (_, _) => onSuccess(), (_, error) => onError(error.ErrorDescription));
        return true;
    }

    /// <summary>The share sheet with the player's add-friend link, then a note that the invite waits for the friend.</summary>
    public static void ShareAddFriendLink()
    {
        var name = LocalPlayer.GetRiziVariPlayer().DisplayName;
        var title = LocalisationManager.GetLocalisedString("ID_SHARE_FRIEND_INVITE_TITLE", [name]);
        var text = LocalisationManager.GetLocalisedString("ID_SHARE_FRIEND_INVITE_TEXT", [name]) + " "
            + DeepLinkManager.BuildAddFriendLink(LocalPlayer.GetPlayerId(), name, ChilliConnectManager.FriendLinkToken);
        ShareSheet.Share(title, text);
        UniversalPopupHelper.UniversalPopup?.Instantiate().SetHeading("ID_POPUP_HEADING_FRIEND_INVITE_PENDING")
            .SetMessage("ID_POPUP_MESSAGE_FRIEND_INVITE_PENDING").SetButtonOption("ID_OK").Show();
    }

    private static void Close(UniversalPopup? popup)
    {
        if (popup.Exists()) popup!.Dismiss();
    }
}
