using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Screens.Friends;

namespace RiziVari.Game.Core.Widgets;

/// <summary>
/// A player's name, avatar picture and colour, embedded in the screens that show players; it follows
/// the shown player's updates until pointed elsewhere or released.
/// </summary>
[Serializable]
public class PlayerDisplay
{
    public const string UnmatchedPlayerId = "unmatched";

    public Label? displayName;
    public Image? avatar;
    public Image? background;
    public Label? avatarGlyph;
    public AddFriendButton? addFriendButton;
    private RiziVariPlayer? player;

    public RiziVariPlayer? Player => player;

    public void Display(RiziVariPlayer? newPlayer)
    {
        if (!ReferenceEquals(newPlayer, player))
        {
            if (player is not null) player.onUpdated -= UpdateUI;
            player = newPlayer;
            if (player is not null) player.onUpdated += UpdateUI;
        }
        UpdateUI(newPlayer);
    }

    /// <summary>Stops following the player; owners call it when they go away.</summary>
    public void Release()
    {
        if (player is not null) player.onUpdated -= UpdateUI;
        player = null;
    }

    public void UpdateUI(RiziVariPlayer? displayPlayer)
    {
        var defaultAvatar = RiziVariPlayerManager.GetDefaultAvatar();
        if (displayPlayer is null || displayPlayer.PlayerId == UnmatchedPlayerId)
        {
            if (displayName.Exists()) displayName!.Text = LocalisationManager.GetLocalisedString("ID_UNMATCHED_PLAYER_NAME");
            if (defaultAvatar is not null) ShowAvatar(defaultAvatar);
            return;
        }
        var playerAvatar = displayPlayer.GetAvatar();
        if (playerAvatar is null) return;
        if (displayName.Exists()) displayName!.Text = displayPlayer.DisplayName;
        ShowAvatar(playerAvatar);
        if (addFriendButton.Exists()) addFriendButton!.Initialise(displayPlayer.PlayerId);
    }

    /// <summary>True when the shown avatar is drawn as its picture (names' initials then stay off it).</summary>
    public bool ShowsPicture { get; private set; }

    // The avatar's picture where it has one, else its mark on its base colour; a separate background takes the base colour.
    private void ShowAvatar(Economy.Avatars.AvatarDefinition definition)
    {
        ShowsPicture = AvatarPicture.HasPicture(definition);
        AvatarPicture.Show(definition, avatar.Exists() ? avatar : background, avatarGlyph);
        if (background.Exists() && avatar.Exists() && !ReferenceEquals(background, avatar)) background!.Color = definition.baseColour;
    }
}
