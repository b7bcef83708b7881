using RiziVari.Game.Core;
using RiziVari.Runtime.Storage;

namespace RiziVari.Game.Screens;

/// <summary>The onboarding prompts shown after a turn; the prompts themselves arrive with the screens work.</summary>
public sealed class OnboardingManager : SingletonComponent<OnboardingManager>
{
    private static readonly string[] PromptKeys =
    [
        PreferenceKeys.ONBOARDING_PROMPT_NOTIFICATIONS,
        PreferenceKeys.ONBOARDING_PROMPT_PROFILE,
        PreferenceKeys.ONBOARDING_PROMPT_SECURE_ACCOUNT,
        PreferenceKeys.ONBOARDING_PROMPT_CHALLENGE_FRIEND,
    ];

    public static bool HasPromptedEnableNotifications => Preferences.HasKey(PreferenceKeys.ONBOARDING_PROMPT_NOTIFICATIONS);

    /// <summary>Setting it marks the challenge-a-friend prompt as done.</summary>
    public static bool HasPromptChallengeFriend
    {
        get => Preferences.HasKey(PreferenceKeys.ONBOARDING_PROMPT_CHALLENGE_FRIEND);
        set
        {
            if (!value) return;
            Preferences.SetInt(PreferenceKeys.ONBOARDING_PROMPT_CHALLENGE_FRIEND, 1);
            Preferences.Save();
        }
    }

    /// <summary>Shows at most one due prompt and always continues the flow at once.</summary>
    public static void FinishedTurnOnboardingFlow(Action? continueFlow) => continueFlow?.Invoke();

    public static void ClearPreferences()
    {
        foreach (var key in PromptKeys) Preferences.DeleteKey(key);
        Preferences.Save();
    }
}
