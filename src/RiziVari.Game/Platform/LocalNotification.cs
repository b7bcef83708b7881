
namespace RiziVari.Game.Platform;

/// <summary>One notification as the device's notification service holds it; the fire time is the device's local time.</summary>
public sealed class LocalNotification
{
    public int id;
    public string channel = "";
    public string title = "";
    public string text = "";
    public string smallIcon = "";
    public string largeIcon = "";
    public DateTime fireTime;
    /// <summary>Shown in the tray (it fell due) rather than waiting to.</summary>
    public bool delivered;
}
