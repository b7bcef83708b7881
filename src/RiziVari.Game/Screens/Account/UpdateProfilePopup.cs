/*
 * Edits the local player's display name and avatar together. Initialise loads the current values,
 * and the arrow buttons move avatarIndex, which is the pending choice until OnConfirm. NewProfile
 * then combines that index with the typed name, and Process filters the name, updates the player
 * and starts the sync. The account's display name is kept separately and gets its own request when
 * it differs.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Widgets;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Screens.Account;

/// <summary>The display name and the avatar, stepped through the unlocked ones.</summary>
public class UpdateProfilePopup : AccountPopup
{
    public InputField? displayNameInput;
    public SceneObject? displayNameValid;
    public Image? avatar;
    public Label? avatarGlyph;
    public Image? backgroundColour;
    public int avatarIndex;
    public UniversalPopup? loadingPopup;
    public Button? nextAvatarButton;
    public Button? previousAvatarButton;

    protected override void Awake()
    {
        base.Awake();
        if (nextAvatarButton.Exists()) nextAvatarButton!.OnClick.AddListener(NextAvatar);
        if (previousAvatarButton.Exists()) previousAvatarButton!.OnClick.AddListener(PreviousAvatar);
    }

    public override void Initialise()
    {
        Tick(displayNameValid, false);
        var player = LocalPlayer.GetRiziVariPlayer();
        if (displayNameInput.Exists()) displayNameInput!.SetTextWithoutNotify(player.DisplayName);
        avatarIndex = RiziVariPlayerManager.GetAvatarIndex(player.AvatarId);
        ShowAvatar();
    }

    public override bool IsInputValid() => InputFieldValidator.IsValidDisplayName(Text(displayNameInput));

    protected override void UpdateTicks() => Tick(displayNameValid, IsInputValid());

    private void ShowAvatar()
    {
        if (RiziVariPlayerManager.GetAvatar(avatarIndex) is not { } shown) return;
        // Without a separate avatar image, the background image carries the picture. The next line
        // then leaves its colour alone, as it does when both fields refer to the same image.
        AvatarPicture.Show(shown, avatar.Exists() ? avatar : backgroundColour, avatarGlyph);
        if (backgroundColour.Exists() && avatar.Exists() && !ReferenceEquals(backgroundColour, avatar)) backgroundColour!.Color = shown.baseColour;
    }

    public void NextAvatar() => Step(1);

    public void PreviousAvatar() => Step(-1);

    // Wraps round the catalogue to the next unlocked avatar; with none other unlocked it comes back to this one.
    private void Step(int direction)
    {
        var count = RiziVariPlayerManager.AvatarCount;
        if (count == 0) return;
        for (var i = 0; i < count; i++)
        {
            // C# remainders keep the sign, so count is added before the second remainder. With 5
            // avatars, stepping back from 0 gives (-1 % 5 + 5) % 5 = 4.
            avatarIndex = ((avatarIndex + direction) % count + count) % count;
            if (RiziVariPlayerManager.GetAvatar(avatarIndex)?.IsAvatarUnlocked() == true) break;
        }
        ShowAvatar();
    }

    private RiziVariPlayerPublicProfile NewProfile()
    {
        var player = LocalPlayer.GetRiziVariPlayer();
        var profile = player.PublicProfile;
        // The field starts with the name shown, which for a new player is made from the id, not chosen:
        // leaving it as it is changes nothing.
        if (Text(displayNameInput) != player.DisplayName) profile.displayName = Text(displayNameInput);
        // When the index yields no avatar, the profile keeps the avatar id it had.
        profile.avatarId = RiziVariPlayerManager.GetAvatar(avatarIndex)?.avatarId ?? profile.avatarId;
        return profile;
    }

    protected override void OnSubmit() => OnConfirm();

    public void OnConfirm()
    {
        var profile = NewProfile();
        // An unchanged profile closes the popup before validation, so a player whose present name
        // breaks the typing rules can still leave by confirming.
        if (profile == LocalPlayer.GetRiziVariPlayer().PublicProfile)
        {
            Dismiss();
            return;
        }
        if (RefuseInvalidInput()) return;
        Process(profile);
    }

    private void Process(RiziVariPlayerPublicProfile profile)
    {
        if (!LocalPlayer.IsLoggedIn() || ChilliConnectManager.ChilliConnect is not { } client) return;
        var name = profile.displayName ?? "";
        // Checked before anything is applied or published: a refused name reaches neither the profile nor the account.
        if (RiziVariPlayerManagerHelper.DisplayNameContainsBadWords(name))
        {
            Log.Error("Did not set display name because of bad word filter. " + name);
            universalPopupInstance = UniversalPopupHelper.ShowErrorPopup(NameNotAllowedMessage);
            return;
        }
        ShowLoading();
        loadingPopup = universalPopupInstance;
        var player = LocalPlayer.GetRiziVariPlayer();
        // The local player takes the new profile before the sync starts, without waiting for an
        // answer. The same player object is captured for the success callback.
        player.UpdatePublicProfile(profile);
        ChilliConnectPlayerDataManager.SyncPublicProfile(() =>
        {
            CloseLoading();
            Dismiss();
            player.UpdatePublicProfile(profile);
            universalPopupInstance = UniversalPopupHelper.ShowSuccessPopup("ID_POPUP_MESSAGE_PROFILE_UPDATE_SUCCESS");
        }, (_, error) => Fail(error.ErrorDescription));
        // Returning here skips the account request alone; the profile sync has already been
        // started. The two requests are independent: the sync decides which popup the player sees,
        // while a failed account name is just logged.
        if (name == ChilliConnectManager.DisplayName) return;
        client.PlayerAccounts.SetPlayerDetails(new SetPlayerDetailsRequest { DisplayName = name },
            (_, response) => ChilliConnectManager.UpdateDisplayName(response.DisplayName),
            (_, error) => ChilliConnectManager.LogError("Error setting display name: " + Precise(error, "DisplayName")));
    }

    public const string NameNotAllowedMessage = "ID_POPUP_MESSAGE_DISPLAY_NAME_NOT_ALLOWED";
}
