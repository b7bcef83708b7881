using RiziVari.Game.Core.Popups;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Screens.Account;

/// <summary>Account popups that are not screens of their own.</summary>
public static class AccountPopupsHelper
{
    /// <summary>
    /// Asks an e-mail player whether this device should log in by itself; the caller shows the prompt.
    /// The loading popup stays up behind it until the player answers.
    /// </summary>
    public static UniversalPopup? InstantiateLinkDevicePopup()
    {
        var loading = UniversalPopupHelper.ShowLoadingPopup();
        var template = UniversalPopupHelper.UniversalPopup;
        if (!template.Exists())
        {
            Close(loading);
            return null;
        }
        return template!.Instantiate()
            .SetMessage("ID_POPUP_MESSAGE_LINK_DEVICE_PROMPT")
            .SetButtonOption("ID_NO_THANKS", () => Close(loading))
            .SetButtonOption("ID_LINK", () =>
            {
                Close(loading);
                loading = UniversalPopupHelper.ShowLoadingPopup();
                ChilliConnectManager.LinkMobileDeviceToAccount(
                    () =>
                    {
                        Close(loading);
                        UniversalPopupHelper.ShowSuccessPopup("ID_POPUP_MESSAGE_LINK_DEVICE_SUCCESS");
                    },
                    message =>
                    {
                        Close(loading);
                        UniversalPopupHelper.ShowErrorPopup(message);
                    });
            });
    }

    private static void Close(UniversalPopup? popup)
    {
        if (popup.Exists()) popup!.Dismiss();
    }
}
