/*
 * Names the categories that this namespace's AnalyticsManager prints in its resource log lines.
 */
namespace RiziVari.Game.Economy;

public static class AnalyticsConstants
{
    public enum ItemCategories
    {
        Tournament,
        SinglePlayer,
        CasualVsMode,
        Season,
        Shop,
    }
}
