using RiziVari.Game.Core;
using RiziVari.Runtime;
using RiziVari.Runtime.Storage;

namespace RiziVari.Game.Screens;

/// <summary>The first-run tutorial; its lessons arrive with the tutorial work.</summary>
public sealed class TutorialFlowController : SingletonComponent<TutorialFlowController>
{
    public static TutorialId activeTutorial = TutorialId.None;

    public static event Action? onTutorialChanged;

    static TutorialFlowController() => Engine.ResetHooks += () =>
    {
        activeTutorial = TutorialId.None;
        onTutorialChanged = null;
    };

    /// <summary>The tutorial is finished (its preference exists); clearing it deletes the preference.</summary>
    public static bool TutorialComplete
    {
        get => Preferences.HasKey(PreferenceKeys.TUTORIAL_COMPLETE);
        set
        {
            if (value) Preferences.SetInt(PreferenceKeys.TUTORIAL_COMPLETE, 1);
            else Preferences.DeleteKey(PreferenceKeys.TUTORIAL_COMPLETE);
            Preferences.Save();
            onTutorialChanged?.Invoke();
        }
    }

    public static string TutorialProgress
    {
        get => Preferences.GetString(PreferenceKeys.TUTORIAL_PROGRESS, "");
        set => Preferences.SetString(PreferenceKeys.TUTORIAL_PROGRESS, value);
    }

    /// <summary>Starts the notifications tutorial; its popup and prompt arrive with the tutorial work.</summary>
    public static void StartNotificationsTutorialStatic()
    {
    }
}
