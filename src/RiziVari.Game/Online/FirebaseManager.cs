using RiziVari.Game.Core;

namespace RiziVari.Game.Online;

/// <summary>The push-messaging service's wrapper; its work arrives with the notifications.</summary>
public static class FirebaseManager
{
    public static DebugLogger logger = new("FirebaseManager: ");
}
