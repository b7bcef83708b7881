using System.Security.Cryptography;
using RiziVari.Game.Core.Popups;

namespace RiziVari.Game.Platform;

/// <summary>
/// The push-messaging SDK's stand-in: its dependency check answers available, the system's permission
/// dialog is a popup, and the device token is one random value per install kept in protected storage.
/// Messages come from the backend's push queue, which the game polls while a player is signed in.
/// </summary>
public static class PushMessaging
{
    public const string TokenStorageKey = "PUSH_DEVICE_TOKEN";
    public const string PermissionKey = "PUSH_PERMISSION_GRANTED";

    public static bool DependenciesAvailable => true;

    /// <summary>The install's token, made on first use; a replaced one is never handed out again.</summary>
    public static string GetToken()
    {
        var stored = ProtectedStorage.Default.Get(TokenStorageKey);
        if (stored is { Length: 64 }) return stored;
        return RenewToken();
    }

    /// <summary>A new token for the install, as the SDK issues after its old one was given up.</summary>
    public static string RenewToken()
    {
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
        ProtectedStorage.Default.Set(TokenStorageKey, token);
        return token;
    }

    public static bool HasPermission => Preferences.GetInt(PermissionKey, 0) == 1;

    /// <summary>The answer given in the app's notification settings.</summary>
    public static void SetPermission(bool granted)
    {
        if (granted) Preferences.SetInt(PermissionKey, 1);
        else Preferences.DeleteKey(PermissionKey);
    }

    /// <summary>Asks the player once whether the game may notify him; the answer is kept.</summary>
    public static void RequestPermission(Action<bool> answered)
    {
        if (HasPermission)
        {
            answered(true);
            return;
        }
        var popup = UniversalPopupHelper.UniversalPopup?.Instantiate();
        if (popup is null)
        {
            answered(false);
            return;
        }
        popup.SetHeading("ID_PUSH_PERMISSION_HEADING").SetMessage("ID_PUSH_PERMISSION_MESSAGE")
            .SetButtonOption("ID_PUSH_PERMISSION_ALLOW", () =>
            {
                Preferences.SetInt(PermissionKey, 1);
                answered(true);
            }, UniversalPopupHelper.UniversalPopupButtonGreen)
            .SetButtonOption("ID_PUSH_PERMISSION_DENY", () => answered(false)).Show();
    }
}
