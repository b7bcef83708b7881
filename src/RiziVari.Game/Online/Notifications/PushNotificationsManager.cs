using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Analytics;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RegisterTokenRequest = RiziVari.Backend.Contracts.Push.RegisterTokenRequest;
using UnregisterTokenRequest = RiziVari.Backend.Contracts.Push.UnregisterTokenRequest;

namespace RiziVari.Game.Online.Notifications;

/// <summary>
/// Push registration and local notifications. The device token is registered with the backend under
/// the signed-in player once per player and token, and withdrawn before logout, so the next player on
/// the device never gets the previous one's messages. The token lives in protected storage, never in a log.
/// </summary>
public sealed partial class PushNotificationsManager : Behaviour
{
    public const string Service = Backend.Contracts.Push.PushServices.Fcm;

    /// <summary>The player whose withdrawal failed; his registration is withdrawn at his next login.</summary>
    public const string PendingWithdrawalKey = "PUSH_PENDING_WITHDRAWAL";

    public static DebugLogger logger = new("PushNotificationsManager: ");
    public static event Action? onPushEnabledChanged;
    public static bool IsPerformingRegistrationTask { get; private set; }
    public static bool IsPerformingUnregistrationTask { get; private set; }

    static PushNotificationsManager() => Engine.ResetHooks += () =>
    {
        logger = new DebugLogger("PushNotificationsManager: ");
        channelsRegistered = false;
        current = null;
        onPushEnabledChanged = null;
        IsPerformingRegistrationTask = IsPerformingUnregistrationTask = false;
        LocalPlayer.onLoggedIn -= PerformSetupTasks;
        LocalPlayer.onWillLogout -= UnregisterFromChilliConnect;
    };

    protected override void Awake()
    {
        AwakeLocal();
        LocalPlayer.onLoggedIn -= PerformSetupTasks;
        LocalPlayer.onLoggedIn += PerformSetupTasks;
        LocalPlayer.onWillLogout -= UnregisterFromChilliConnect;
        LocalPlayer.onWillLogout += UnregisterFromChilliConnect;
    }

    /// <summary>The app badge: turns waiting for the player plus events waiting for a free entry.</summary>
    public static int GetBadgeCount() => GamesManager.GetOnlineTurnsAvailable() + Tournament.GetBadgeCount();

    public static bool IsPushEnabled() => FirebaseManager.PushNotificationsEnabled;

    public static bool HasTriedToEnablePush() => Preferences.HasKey(PreferenceKeys.PUSH_ATTEMPTED_ENABLE);

    public static bool HasRegisteredPushTokenWithServer() =>
        LocalPlayer.GetPlayerId().Length > 0 && Preferences.GetString(PreferenceKeys.PUSH_REGISTERED_CHILLICONNECT) == LocalPlayer.GetPlayerId();

    public static bool NeedsToRegisterTokenWithServer() => IsPushEnabled() && !HasRegisteredPushTokenWithServer();

    public static string GetService() => Service;

    /// <summary>After each login: a failed withdrawal first, then the registration when push is on.</summary>
    public static void PerformSetupTasks()
    {
        logger.Log("PerformSetupTasks");
        PerformLocalSetupTasks();
        var pending = Preferences.GetString(PendingWithdrawalKey);
        if (pending.Length > 0 && pending != LocalPlayer.GetPlayerId())
        {
            // Only that player's session could withdraw it: this install gives up the token instead.
            FirebaseManager.OnTokenReceived(PushMessaging.RenewToken());
            ClearRegistration();
            Preferences.DeleteKey(PendingWithdrawalKey);
        }
        // The same player back on the device: his registration is wanted again, not withdrawn.
        else if (pending.Length > 0) Preferences.DeleteKey(PendingWithdrawalKey);
        if (IsPushEnabled()) RegisterForNotifications();
    }

    /// <summary>The player's opt-in: the permission dialog, then the token, then its registration.</summary>
    public static void TogglePush()
    {
        // Asked once already and refused: only the app's notification settings can switch it on now.
        if (HasTriedToEnablePush() && !IsPushEnabled() && !PushMessaging.HasPermission)
        {
            ShowAppNotificationSettingsPopup();
            onPushEnabledChanged?.Invoke();
            return;
        }
        Preferences.SetString(PreferenceKeys.PUSH_ATTEMPTED_ENABLE, "true");
        if (IsPushEnabled())
        {
            FirebaseManager.ToggleTokenOnInit();
            UnregisterFromChilliConnect();
            onPushEnabledChanged?.Invoke();
            return;
        }
        PushMessaging.RequestPermission(granted =>
        {
            if (!granted) return;
            if (!FirebaseManager.TokenRegistrationOnInitEnabled) FirebaseManager.ToggleTokenOnInit();
            RegisterForNotifications();
            onPushEnabledChanged?.Invoke();
        });
    }

    public static void RegisterForNotifications()
    {
        if (!NeedsToRegisterTokenWithServer())
        {
            logger.Log("Push notifications: Already registered. We're done!");
            return;
        }
        if (IsPerformingRegistrationTask) return;
        if (ChilliConnectManager.ChilliConnect is not { } client || !LocalPlayer.IsLoggedIn())
        {
            logger.LogError("Push notifications: not logged in.");
            return;
        }
        var player = LocalPlayer.GetPlayerId();
        var token = FirebaseManager.DeviceToken;
        IsPerformingRegistrationTask = true;
        client.PushNotifications.RegisterToken(new RegisterTokenRequest(Service, token), (_, _) =>
        {
            IsPerformingRegistrationTask = false;
            Preferences.SetString(PreferenceKeys.PUSH_REGISTERED_CHILLICONNECT, player);
            Preferences.SetString(PreferenceKeys.PUSH_REGISTERED_SERVICE, Service);
            SetRegisteredToken(token);
            logger.Log("Push notifications: Successfully registered for push notifications");
            AnalyticsManager.LogCustomEvent("Notifications_Registered", 1);
            onPushEnabledChanged?.Invoke();
        }, (_, error) =>
        {
            IsPerformingRegistrationTask = false;
            ClearRegistration();
            logger.LogError(error.ErrorDescription);
        });
    }

    /// <summary>Withdraws this device's registration while the player's session still holds.</summary>
    public static void UnregisterFromChilliConnect()
    {
        var player = Preferences.GetString(PreferenceKeys.PUSH_REGISTERED_CHILLICONNECT);
        var token = GetRegisteredToken();
        if (player.Length == 0 || token.Length == 0 || IsPerformingUnregistrationTask) return;
        if (ChilliConnectManager.ChilliConnect is not { } client)
        {
            Preferences.SetString(PendingWithdrawalKey, player);
            return;
        }
        IsPerformingUnregistrationTask = true;
        // Marked before the answer: a logout that outruns it is retried at the next login.
        Preferences.SetString(PendingWithdrawalKey, player);
        client.PushNotifications.UnregisterToken(new UnregisterTokenRequest(Service, token), (_, _) =>
        {
            IsPerformingUnregistrationTask = false;
            ClearRegistration();
            Preferences.DeleteKey(PendingWithdrawalKey);
        }, (_, error) =>
        {
            IsPerformingUnregistrationTask = false;
            logger.LogError(error.ErrorDescription);
        });
    }

    private static void ClearRegistration()
    {
        Preferences.DeleteKey(PreferenceKeys.PUSH_REGISTERED_CHILLICONNECT);
        Preferences.DeleteKey(PreferenceKeys.PUSH_REGISTERED_SERVICE);
        ClearRegisteredToken();
    }

    public static string GetRegisteredToken() => ProtectedPreferences.GetString(PreferenceKeys.PUSH_REGISTERED_TOKEN);

    public static void SetRegisteredToken(string token) => ProtectedPreferences.SetString(PreferenceKeys.PUSH_REGISTERED_TOKEN, token);

    public static void ClearRegisteredToken() => ProtectedPreferences.DeleteKey(PreferenceKeys.PUSH_REGISTERED_TOKEN);
}
