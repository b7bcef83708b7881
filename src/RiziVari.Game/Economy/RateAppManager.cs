using RiziVari.Game.Core;
using RiziVari.Runtime.Storage;

namespace RiziVari.Game.Economy;

/// <summary>Owner of the rate-prompt preferences; the prompt itself arrives with the economy work.</summary>
public static class RateAppManager
{
    public static void ClearPreferences()
    {
        Preferences.DeleteKey(PreferenceKeys.RATE_NEVER);
        Preferences.DeleteKey(PreferenceKeys.RATE_VERSION);
        Preferences.Save();
    }
}
