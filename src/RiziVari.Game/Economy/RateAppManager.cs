using RiziVari.Game.Core;
using RiziVari.Runtime.Storage;

namespace RiziVari.Game.Economy;

/// <summary>Owner of the rate-prompt preferences; the prompt itself arrives with the economy work.</summary>
public static class RateAppManager
{
    /// <summary>Whether the rate prompt is due after a finished turn; never until the prompt exists.</summary>
    public static bool ShouldPromptRateApp => false;

    /// <summary>The rate prompt; it arrives with the economy work.</summary>
    public static void ShowRateAppPopup()
    {
    }

    public static void ClearPreferences()
    {
        Preferences.DeleteKey(PreferenceKeys.RATE_NEVER);
        Preferences.DeleteKey(PreferenceKeys.RATE_VERSION);
        Preferences.Save();
    }
}
