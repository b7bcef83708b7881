/*
 * Holds push service and channel names as constants compiled into callers.
 */
namespace RiziVari.Backend.Push;

public static class PushServices
{
    public const string Fcm = "FCM";
    public const string NewTurnChannel = "new_turn";
    public const string GeneralChannel = "general";
}
