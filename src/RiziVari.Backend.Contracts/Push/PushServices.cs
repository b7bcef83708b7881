
/*
 * Names the push service and the message channels as string constants.
 */
namespace RiziVari.Backend.Contracts.Push;

public static class PushServices
{
    public const string Fcm = "FCM";
    public const string NewTurnChannel = "new_turn";
    public const string GeneralChannel = "general";
}
