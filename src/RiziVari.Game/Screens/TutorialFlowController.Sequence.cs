/*
 * Runs the tutorial as one coroutine, RunTutorial, and then marks it complete. Its local Step
 * iterator makes a step active, checks the saved progress, and either logs the passed events or
 * runs the step and records it. Several later steps wait for the main menu, so previousStepSkipped
 * is carried from call to call to decide when that menu must be shown first. The same coroutine
 * serves a first start, a restart and a player who goes on after skipping.
 */
using System.Collections;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Economy.Analytics;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;

namespace RiziVari.Game.Screens;

// The fixed order of the steps: each runs when not recorded and is passed, with its events, when it is.
public sealed partial class TutorialFlowController
{
    private static void Event(string name) => AnalyticsManager.LogCustomEvent(name, 1);

    private static void Events(params string[] names)
    {
        foreach (var name in names) Event(name);
    }

    public IEnumerator RunTutorial()
    {
        FindScreens();
        // NewTutorialPopup reads this flag to show or hide the skip buttons; it stays true until
        // StopSequence.
        sequenceRunning = true;
        // Whether the last step was passed, so the screens are not where a running step would have left them.
        var previousStepSkipped = true;

        IEnumerator Step(TutorialId id, Func<IEnumerator> run, bool showsMainMenuFirst, bool keepsSkipFlag, params string[] passedEvents)
        {
            ActiveTutorial = id;
            if (HasCompletedTutorial(id))
            {
                Events(passedEvents);
                if (!keepsSkipFlag) previousStepSkipped = true;
                yield break;
            }
            // On a restart with everything up to StartNewGame recorded, the flag is true at
            // ResumeFirstMatch, so the main menu is shown; without that the step could wait for
            // the menu with nothing to bring it up.
            if (showsMainMenuFirst && previousStepSkipped) ShowMainMenu();
            yield return run();
            // Reached only when the step has run to its end, so one cut short by closing the app
            // runs again from its start next time.
            CompleteTutorial(activeTutorial);
            if (!keepsSkipFlag) previousStepSkipped = false;
        }

        yield return Step(TutorialId.StartTutorial, StartTutorialInternal, false, false, "Tutorial_Overall_Start");
        yield return Step(TutorialId.GamePlay, GamePlay, false, false,
            "Tutorial_Putt_Start", "Tutorial_Putt_Complete", "Tutorial_Camera_Start", "Tutorial_Camera_Complete",
            "Tutorial_Scoring_Start", "Tutorial_Scoring_Complete");
        yield return Step(TutorialId.ProfileSetup, SetupProfile, false, true, "Tutorial_SetupProfile_Start", "Tutorial_SetupProfile_Complete");
        yield return Step(TutorialId.FirstMatch, StartFirstMatch, false, false, "Tutorial_StartFirstMatch_Start", "Tutorial_StartFirstMatch_Complete");
        yield return Step(TutorialId.StartNewGame, PlayerStartNewGameTutorial, true, false,
            "Tutorial_StartMatch_Start", "Tutorial_StartMatch_MainMenu", "Tutorial_StartMatch_ModeMenu",
            "Tutorial_StartMatch_WorldMenu", "Tutorial_StartMatch_Complete");
        yield return Step(TutorialId.ResumeFirstMatch, ResumeFirstMatch, true, false, "Tutorial_ResumeFirstMatch_Start", "Tutorial_ResumeFirstMatch_Complete");
        yield return Step(TutorialId.FirstChallenge, FirstChallenge, true, false);
        yield return Step(TutorialId.TutorialEnding, TutorialEnding, true, false, "Tutorial_TutorialEnding_Start", "Tutorial_TutorialEnding_Complete");

        ActiveTutorial = TutorialId.CompleteTutorial;
        if (HasCompletedTutorial(TutorialId.CompleteTutorial) && TutorialComplete)
        {
            Event("Tutorial_Overall_Complete");
            ShowMainMenu();
            ActiveTutorial = TutorialId.None;
        }
        else
        {
            if (previousStepSkipped) ShowMainMenu();
            // The completion preference is written before the step record. If the app closes
            // between the two, OnAwake finds TutorialComplete at the next start and records the
            // remaining ids.
            FinishTutorialInternal();
            CompleteTutorial(TutorialId.CompleteTutorial);
            AutomatonManager.UpdateGames(false);
            ActiveTutorial = TutorialId.None;
        }
        StopSequence();
    }

    private void StopSequence() => sequenceRunning = false;

    private IEnumerator StartTutorialInternal()
    {
        Event("Tutorial_Overall_Start");
        yield break;
    }

    private void FinishTutorialInternal()
    {
        Event("Tutorial_Overall_Complete");
        TutorialComplete = true;
    }

    /// <summary>
    /// The three holes count as one step, recorded after the last: a restart during the camera hole
    /// begins again at the putting hole.
    /// </summary>
    private IEnumerator GamePlay()
    {
        yield return PuttTutorial();
        yield return CameraTutorial();
        yield return ScoringTutorial();
    }

    /// <summary>The challenge from the second bot, waiting in the list for the player.</summary>
    private IEnumerator FirstChallenge()
    {
        var game = SinglePlayerGameController.CreateGame(CourseManager.MixAndMatchWorld, AutomatonManager.TutorialChallengeAutomaton.playerId, false);
        // Saved but not opened, so the step ends without waiting for the player.
        GamesManager.SaveGame(game);
        yield break;
    }

    private void ShowMainMenu()
    {
        if (mainManu.Exists() && !mainManu!.IsCurrentMenu()) mainManu.TransitionToMenu(MenuStackOptions.Pop);
    }
}
