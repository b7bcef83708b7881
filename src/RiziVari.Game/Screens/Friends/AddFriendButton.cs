/*
 * Ties one button to one player: Initialise stores the id and shows or hides the object by asking
 * FriendsManager, and each action passes that id on and hides the object at once, without looking
 * at any outcome.
 */
using RiziVari.Game.Online.Friends;

namespace RiziVari.Game.Screens.Friends;

/// <summary>The add-friend button beside a shown player: offered only when that player may be added.</summary>
public sealed class AddFriendButton : Behaviour
{
    /// <summary>
    /// Empty until Initialise binds a player; the actions send whatever id is stored here.
    /// </summary>
    public string playerId = "";

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(AddFriend);
    }

    public void Initialise(string id)
    {
        playerId = id;
        if (FriendsManager.CanAddFriend(id)) Show();
        else Hide();
    }

    public void AddFriend()
    {
        FriendsManager.AddFriendAndSendFriendRequest(playerId);
        Hide();
    }

    public void RemoveFriend()
    {
        FriendsManager.RemoveFriend(playerId);
        Hide();
    }

    public void DeclineRequest()
    {
        FriendsManager.DeclineRequest(playerId);
        Hide();
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);
}
