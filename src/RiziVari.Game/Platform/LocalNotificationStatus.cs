
namespace RiziVari.Game.Platform;

/// <summary>What the notification service knows of an id.</summary>
public enum LocalNotificationStatus
{
    Unknown = 0,
    Scheduled = 1,
    Delivered = 2,
}
