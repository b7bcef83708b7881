using RiziVari.Game.Core;
using RiziVari.Runtime;

namespace RiziVari.Game.Online;

/// <summary>
/// Push registration state and local notifications. The device token lives in protected storage and
/// is never logged. The push service and the notification display arrive with the notifications work.
/// </summary>
public sealed class PushNotificationsManager : Behaviour
{
    public static DebugLogger logger = new("PushNotificationsManager: ");

    private static readonly Dictionary<int, NotificationDescription> scheduled = new();

    static PushNotificationsManager() => Engine.ResetHooks += () =>
    {
        scheduled.Clear();
        logger = new DebugLogger("PushNotificationsManager: ");
    };

    /// <summary>The local notifications waiting to fire, by id.</summary>
    public static IReadOnlyDictionary<int, NotificationDescription> ScheduledNotifications => scheduled;

    public static void ScheduledLocalNotification(NotificationDescription desc)
    {
        logger.Log($"Scheduling local notification {desc.id} on {desc.channel} at {desc.notifyLocalTime:O}");
        scheduled[desc.id] = desc;
    }

    public static void CancelScheduledLocalNotification(int id)
    {
        logger.Log("Cancelling local notification " + id);
        scheduled.Remove(id);
    }

    public static string GetRegisteredToken() => ProtectedPreferences.GetString(PreferenceKeys.PUSH_REGISTERED_TOKEN);

    public static void SetRegisteredToken(string token) => ProtectedPreferences.SetString(PreferenceKeys.PUSH_REGISTERED_TOKEN, token);

    public static void ClearRegisteredToken() => ProtectedPreferences.DeleteKey(PreferenceKeys.PUSH_REGISTERED_TOKEN);
}
