/*
 * Takes a player id from an input field, checks it and passes it to FriendsManager. Initialise may
 * prefill the field from the clipboard, and from then on ProcessValidation runs every frame to
 * keep the button and the valid mark in step with the text. ConfirmAddFrind checks again for
 * itself, shows an error popup and stays open on a bad id, and dismisses the popup after sending a
 * good one.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Online.Friends;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens.Account;

namespace RiziVari.Game.Screens.Friends;

/// <summary>Adds a friend by player id (a valid id on the clipboard is offered), or shares the player's own id.</summary>
public sealed class AddFriendPopup : Popup
{
    public InputField? playerIdInput;
    public SceneObject? playerIdValid;
    public Button? AddFriendByPlayerIdButton;
    public Button? sharePlayerIdButton;
    public Label? ownPlayerId;

    protected override void Awake()
    {
        if (AddFriendByPlayerIdButton.Exists()) AddFriendByPlayerIdButton!.OnClick.AddListener(ConfirmAddFrind);
        if (sharePlayerIdButton.Exists()) sharePlayerIdButton!.OnClick.AddListener(SharePlayerId);
    }

    public override void Initialise()
    {
        if (playerIdValid.Exists()) playerIdValid!.SetActive(false);
        var clip = UiSystem.ClipboardGet?.Invoke()?.Trim();
        // A clip that fails the check or is the player's own id leaves the field as it was. The
        // text is set without a notification, but ProcessValidation below reads the field
        // directly.
        if (playerIdInput.Exists() && InputFieldValidator.IsPlayerIdValid(clip) && clip != LocalPlayer.GetPlayerId())
            playerIdInput!.SetTextWithoutNotify(clip!);
        if (ownPlayerId.Exists()) ownPlayerId!.Text = LocalisationManager.GetLocalisedString("ID_ADD_FRIEND_POPUP_YOUR_ID", [LocalPlayer.GetPlayerId()]);
        ProcessValidation();
    }

    protected override void Frame() => ProcessValidation();

    /// <summary>
    /// Trimmed, so spaces around a pasted id neither count in the check nor reach FriendsManager; a
    /// missing field reads as empty.
    /// </summary>
    private string Input => playerIdInput.Exists() ? playerIdInput!.Text.Trim() : "";

    public bool IsInputValid() => InputFieldValidator.IsPlayerIdValid(Input);

    public void ProcessValidation()
    {
        var valid = IsInputValid();
        if (AddFriendByPlayerIdButton.Exists()) AddFriendByPlayerIdButton!.Interactable = valid;
        if (playerIdValid.Exists()) playerIdValid!.SetActive(valid);
    }

    public void ConfirmAddFrind()
    {
        var id = Input;
        // Tested before the format, so the player's own id gets its own message. ProcessValidation
        // makes no such comparison, so the button can be enabled for that id.
        if (id == LocalPlayer.GetPlayerId())
        {
            UniversalPopupHelper.ShowErrorPopup("ID_ERROR_CANNOT_ADD_SELF_AS_FRIEND");
            return;
        }
        if (!IsInputValid())
        {
            UniversalPopupHelper.ShowErrorPopup("ID_ERROR_INVALID_PLAYER_ID");
            return;
        }
        FriendsManager.AddFriendAndSendFriendRequest(id);
        Dismiss();
    }

    public void SharePlayerId() => ShareSheet.Share(LocalisationManager.GetLocalisedString("ID_SHARE_PLAYER_ID"), LocalPlayer.GetPlayerId());
}
