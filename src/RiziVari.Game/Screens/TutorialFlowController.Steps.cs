/*
 * Leads the player through the menus: the step coroutines log a start event, put up a popup or
 * wait on a menu, poll once per frame until the player has acted, and log a completion event.
 * RunTutorial runs and records them in turn, except NotificationsTutorial, which
 * StartNotificationsTutorialStatic starts on its own. Popups are registered in stepPopups and the
 * overlay is switched through ShowDarken, because a skip stops a coroutine midway and
 * CloseWhatTheStepOpened must then clear both.
 */
using System.Collections;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Notifications;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Screens;

// The steps around the menus: the profile, the first match, a guided new game, the resumed match, the ending.
public sealed partial class TutorialFlowController
{
    // What the running step put on screen, so a skip can take it away again.
    private readonly List<Popup> stepPopups = new();

    /// <summary>
    /// Falls back to the shared popup when no tutorial one is set, and returns null when neither
    /// exists; callers then go on without a message.
    /// </summary>
    private UniversalPopup? NewTutorialPopup()
    {
        var template = tutorialPopup ?? UniversalPopupHelper.UniversalPopup;
        if (template is null) return null;
        var popup = template.Instantiate();
        // The steps' messages offer the skip; the notifications lesson, outside the sequence, does not.
        foreach (var skip in popup.SceneObject.GetComponentsInChildren<TutorialSkipButton>(includeInactive: true))
            skip.SceneObject.SetActive(sequenceRunning);
        stepPopups.RemoveAll(p => !p.Exists() || p.IsDismissed);
        stepPopups.Add(popup);
        return popup;
    }

    private void ShowDarken(bool shown)
    {
        if (darken.Exists()) darken!.SetActive(shown);
    }

    private static IEnumerator WaitDismissed(Popup? popup)
    {
        while (popup.Exists() && !popup!.IsDismissed) yield return null;
    }

    /// <summary>
    /// A missing menu counts as not current: a loop waiting to leave it ends at once, one waiting
    /// to reach it keeps going.
    /// </summary>
    private static bool IsCurrent(Menu? menu) => menu.Exists() && menu!.IsCurrentMenu();

    private IEnumerator SetupProfile()
    {
        Event("Tutorial_SetupProfile_Start");
        splashScreen?.TransitionToMenu(MenuStackOptions.Pop);
        var main = BuildScenes.SceneName(BuildScenes.MainScene);
        yield return null;
        // After the tutorial holes the active scene is a hole, so the main scene must be loaded;
        // if it is already active it is not loaded again.
        if (SceneManager.ActiveScene.Name != main) SceneManager.LoadScene(main);
        yield return null;
        if (setupProfilePopup is not null)
        {
            var popup = setupProfilePopup.InstantiatePopup();
            // Registered by hand, as this popup does not come from NewTutorialPopup and a skip
            // must still find it.
            stepPopups.Add(popup);
            popup.Show();
            yield return WaitDismissed(popup);
        }
        while (PopupManager.IsShowingPopup()) yield return null;
        Event("Tutorial_SetupProfile_Complete");
    }

    private IEnumerator StartFirstMatch()
    {
        Event("Tutorial_StartFirstMatch_Start");
        var popup = NewTutorialPopup()?
            .SetMessage("ID_TUTORIAL_AUTOMATON_CHALLENGE", [LocalPlayer.GetRiziVariPlayer().DisplayName])
            .SetButtonOption("ID_LETS_PLAY")
            .Show();
        yield return WaitDismissed(popup);

        var game = SinglePlayerGameController.CreateGame(nameof(WorldId.RiziVari), AutomatonManager.TutorialAutomaton.playerId, true);
        // The course is replaced before ResumeGame so that play starts on the tutorial's levels;
        // the spread gives the game its own list.
        game.course = [.. BuildScenes.tutorialFirstMatchLevels];
        SinglePlayerGameController.ResumeGame(game);
        var me = LocalPlayer.GetPlayerId();
        while (game.CanTakeTurn(me)) yield return null;
        Event("Tutorial_StartFirstMatch_Complete");
    }

    private IEnumerator PlayerStartNewGameTutorial()
    {
        Event("Tutorial_StartMatch_Start");
        while (!IsCurrent(mainManu)) yield return null;
        ShowDarken(true);
        // One popup stays up and changes its text as each menu is left. The loops test only
        // whether a menu is still current, so if the player leaves the main menu for something
        // other than the mode menu, the second loop ends at once and the third message follows.
        var popup = NewTutorialPopup()?.SetMessage("ID_TUTORIAL_START_MATCH_1").Show();
        Event("Tutorial_StartMatch_MainMenu");
        while (IsCurrent(mainManu)) yield return null;
        popup?.SetMessage("ID_TUTORIAL_START_MATCH_2");
        Event("Tutorial_StartMatch_ModeMenu");
        while (IsCurrent(modeMenu)) yield return null;
        popup?.SetMessage("ID_TUTORIAL_START_MATCH_3");
        Event("Tutorial_StartMatch_WorldMenu");
        while (IsCurrent(worldMenu)) yield return null;
        popup?.Dismiss();
        ShowDarken(false);
        Event("Tutorial_StartMatch_Complete");
    }

    private IEnumerator ResumeFirstMatch()
    {
        Event("Tutorial_ResumeFirstMatch_Start");
        var bot = AutomatonManager.TutorialAutomaton.playerId;
        // With no match against the tutorial bot there is nothing to resume; the step ends
        // normally and RunTutorial records it as done.
        if (!GamesManager.HasMatchBetweenPlayers([LocalPlayer.GetPlayerId(), bot]))
        {
            Event("Tutorial_ResumeFirstMatch_Complete");
            yield break;
        }
        AutomatonManager.ForceUpdateGameForAutomaton(bot);
        while (!IsCurrent(mainManu)) yield return null;
        ShowDarken(true);
        var popup = NewTutorialPopup()?.SetMessage("ID_TUTORIAL_AUTOMATON_CHALLENGE2").Show();
        while (IsCurrent(mainManu)) yield return null;
        popup?.Dismiss();
        ShowDarken(false);
        Event("Tutorial_ResumeFirstMatch_Complete");
    }

    private IEnumerator TutorialEnding()
    {
        Event("Tutorial_TutorialEnding_Start");
        while (!IsCurrent(mainManu)) yield return null;
        ShowDarken(true);
        var popup = NewTutorialPopup()?.SetMessage("ID_TUTORIAL_ENDING").SetButtonOption("ID_SEE_YOU_AROUND").Show();
        yield return WaitDismissed(popup);
        ShowDarken(false);
        Event("Tutorial_TutorialEnding_Complete");
    }

    /// <summary>After a single-player turn: what notifications are for, then the prompt to switch them on.</summary>
    private IEnumerator NotificationsTutorial()
    {
        // Not a step of RunTutorial: ActiveTutorial is left as it is and no progress is recorded,
        // so the lesson can run again.
        Event("Tutorial_Notifications_Start");
        ShowDarken(true);
        var popup = NewTutorialPopup()?
            .SetMessage(PushNotificationsManager.IsPushEnabled() ? "ID_TUTORIAL_NOTIFICATIONS_ON" : "ID_TUTORIAL_NOTIFICATIONS_OFF")
            .SetButtonOption("ID_OK")
            .Show();
        yield return WaitDismissed(popup);
        ShowDarken(false);
        OnboardingManager.PromptForNotifications();
        Event("Tutorial_Notifications_Complete");
    }
}
