namespace RiziVari.Game.Online;

/// <summary>A local notification to schedule; a later one with the same id replaces it.</summary>
public sealed class NotificationDescription
{
    public int id;
    public string channel = "";
    public string title = "";
    public string body = "";
    public string action = "";
    public DateTime notifyLocalTime;
}
