using RiziVari.Game.Platform;

namespace RiziVari.Game.Online.Notifications;

/// <summary>A local notification to schedule; a later one with the same id replaces it.</summary>
public sealed class NotificationDescription
{
    public const string DefaultChannel = "general";

    public int id;
    public string channel = "";
    public string title = "";
    public string body = "";
    public string action = "";
    public DateTime notifyLocalTime;

    public string Channel => string.IsNullOrEmpty(channel) ? DefaultChannel : channel;

    /// <summary>The device's notification: the texts, the app's two icons and the fire time; nothing repeats.</summary>
    public LocalNotification BuildAndroidNotification() => new()
    {
        id = id,
        channel = Channel,
        title = title,
        text = body,
        smallIcon = "icon_small",
        largeIcon = "icon_large",
        fireTime = notifyLocalTime,
    };

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "BuildIOSNotification: id:{0} title:{1} body:{2} action:{3} notifyTime:{4}",
            id, OrNull(title), OrNull(body), OrNull(action), notifyLocalTime);

    private static string OrNull(string text) => string.IsNullOrEmpty(text) ? "null" : text;
}
