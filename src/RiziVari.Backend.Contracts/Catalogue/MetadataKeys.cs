
/*
 * Names a metadata item and the custom-data entry seeded inside it.
 */
namespace RiziVari.Backend.Contracts.Catalogue;

public static class MetadataKeys
{
    public const string GameConfiguration = "GAME_CONFIGURATION";
    public const string MinimumVersion = "MinimumVersion";
}
