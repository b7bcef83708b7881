
/*
 * Holds the key strings of the cloud data documents; changing a value would leave data under the
 * old key unread.
 */
namespace RiziVari.Game.Online.Session;

public static partial class ChilliConnectPlayerDataManager
{
    public static class CloudDataKeys
    {
        public const string PrivacySettings = "PrivacySettings";
        public const string PublicProfile = "PublicProfile";
        public const string Stats = "Stats";
        public const string Goals = "Goals";
        public const string Friends = "Friends";
    }
}
