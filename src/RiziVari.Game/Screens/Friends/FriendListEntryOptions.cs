/*
 * Holds the actions for one player and shows those that fit his standing with the local player.
 * FriendEntry calls Initialise and then Hide while filling the row, and Show when the row is
 * clicked. Show records where the row stands, and Frame closes the panel once the row has moved
 * too far from there. Each action uses the stored playerId and then hides the panel.
 */
using System.Numerics;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Friends;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Screens.Friends;

/// <summary>A row's small panel of actions: play, add, decline, remove. Scrolling the list away closes it.</summary>
public sealed class FriendListEntryOptions : Behaviour
{
    public const float HideDistance = 10;

    public Label? playerName;
    public SceneObject? startGameButton;
    public SceneObject? addFriendButton;
    public SceneObject? declineButton;
    public SceneObject? removeButton;
    public Transform? arrow;
    public Transform? arrowOutline;
    public string playerId = "";
    public Vector3 shownPosition;

    protected override void Awake()
    {
        Bind(startGameButton, StartGame);
        Bind(addFriendButton, AddFriend);
        Bind(declineButton, DeclineRequest);
        Bind(removeButton, RemoveFriend);
    }

    private static void Bind(SceneObject? target, Action action)
    {
        if (target.Exists() && target!.GetComponent<Button>() is { } button) button.OnClick.AddListener(action);
    }

    public void Initialise(RiziVariPlayer player)
    {
        playerId = player.PlayerId;
        if (playerName.Exists()) playerName!.Text = player.DisplayName;
        // Add and remove exclude each other, while decline depends on a request alone and can
        // appear beside either. The states are read once here and stay as they are until the next
        // Initialise.
        var friend = FriendsManager.IsFriend(playerId);
        if (addFriendButton.Exists()) addFriendButton!.SetActive(!friend);
        if (declineButton.Exists()) declineButton!.SetActive(FriendsManager.HasFriendRequest(playerId));
        if (removeButton.Exists()) removeButton!.SetActive(friend);
    }

    // The row's place, not the panel's: the panel is laid out only once it shows, the row moves only when scrolled.
    private Vector3 Anchor => (Transform.Parent ?? Transform).Position;

    public void Show()
    {
        // Taken anew at each opening; with an older position, a list scrolled in between could
        // close the panel in its first frame.
        shownPosition = Anchor;
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    protected override void Frame()
    {
        if (arrow.Exists() && arrowOutline.Exists()) arrowOutline!.Position = arrow!.Position;
        // Measures from the opening position in any direction: a row moved 10 units keeps the
        // panel open, one moved 11 closes it.
        if (Vector3.Distance(Anchor, shownPosition) > HideDistance) Hide();
    }

    public void StartGame()
    {
        var players = new List<string> { LocalPlayer.GetPlayerId(), playerId };
        // An automaton gets a single-player game, anyone else a challenge; the local player's id
        // comes first in both.
        if (AutomatonManager.IsAutomaton(playerId)) SinglePlayerGameController.StartGame("", players, false, "ID_PLAY_SINGLE_PLAYER");
        else CasualVsGameController.CreateChallenge(players);
        Hide();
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
}
