using System.Collections;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Screens;

// Skipping: the player confirms, the sequence stops, the steps around the first match are recorded, and
// the player chooses between signing in to an existing account and going on as a new player.
public sealed partial class TutorialFlowController
{
    public static readonly TutorialId[] SkippedSteps =
        [TutorialId.GamePlay, TutorialId.FirstMatch, TutorialId.StartNewGame, TutorialId.ResumeFirstMatch, TutorialId.TutorialEnding];

    /// <summary>The skip control of the tutorial screens: asks first.</summary>
    public void OnSkipTutorial()
    {
        UniversalPopupHelper.UniversalPopup?.Instantiate()
            .SetHeading("ID_POPUP_HEADING_SKIP_TUTOIRAL")
            .SetMessage("ID_POPUP_MESSAGE_SKIP_TUTOIRAL")
            .SetButtonOption("ID_CANCEL")
            .SetButtonOption("ID_SKIP_TUTOROIAL", SkipTutorialInternal)
            .Show();
    }

    public void SkipTutorialInternal()
    {
        Event("Tutorial_Overall_Skip");
        StopAllRoutines();
        StopSequence();
        CloseWhatTheStepOpened();
        foreach (var id in SkippedSteps) CompleteTutorial(id);
        UniversalPopupHelper.UniversalPopup?.Instantiate()
            .SetHeading("ID_POPUP_HEADING_SKIP_TUTOIRAL_LOGIN")
            .SetMessage("ID_POPUP_MESSAGE_SKIP_TUTOIRAL_LOGIN")
            .SetButtonOption("ID_LOGIN", ChilliConnectManager.Logout)
            .SetButtonOption("ID_NEW_USER", () => StartRoutine(RunTutorial()))
            .Show();
    }

    /// <summary>
    /// A skip stops the step where it stands; what it had put on screen goes with it, and a tutorial hole in
    /// play is left for the main scene, so what follows starts from the main menu.
    /// </summary>
    private void CloseWhatTheStepOpened()
    {
        foreach (var popup in stepPopups)
            if (popup.Exists() && !popup.IsDismissed) popup.Dismiss();
        stepPopups.Clear();
        ShowDarken(false);
        if (continueButton.Exists()) continueButton!.SetActive(false);
        TutorialText.SetTutorialText("");
        TutorialText.SetTutorialHeading("");
        tutorialTurn = null;
        var main = BuildScenes.SceneName(BuildScenes.MainScene);
        if (SceneManager.ActiveScene.Name != main)
        {
            TurnController.Reset();
            Time.TimeScale = 1;
            StartRoutine(ReturnToMainScene(main));
        }
        else ShowMainMenu();
    }

    private IEnumerator ReturnToMainScene(string main)
    {
        splashScreen?.TransitionToMenu(MenuStackOptions.Pop);
        yield return null;
        SceneManager.LoadScene(main);
        yield return null;
        ShowMainMenu();
    }
}
