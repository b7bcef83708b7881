
namespace RiziVari.Game.Platform;

/// <summary>A notification channel the app registered: id, name, description and importance.</summary>
public sealed class LocalNotificationChannel
{
    public string id = "";
    public string name = "";
    public string description = "";
    public int importance;
}
