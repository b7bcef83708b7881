/*
 * Plays the first-run tutorial in the running game and checks the steps recorded, the popups, the
 * highlighted controls and the games dealt. The walking itself comes from the base class, which
 * steps frames until a condition holds and fails with a description when it does not. The tests
 * cover a full run, a restart during the first match, a device that is already done, and a skip
 * from several steps. The skip test writes earlier progress before the launch, so the tutorial
 * starts close to the step wanted. Runs that reach a working menu end in one shared check, which
 * leaves the game on the mode menu.
 */
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Tests.Tutorial;

/// <summary>The first-run tutorial from the first launch to the main menu, a restart in the middle, and a skip at each step.</summary>
public class TutorialFlowTests : TutorialWalk
{
    /// <summary>
    /// Each name has a bar in front, in the order the steps complete. The full walk compares the
    /// whole string, so a missing, repeated or misplaced step fails.
    /// </summary>
    private static readonly string AllSteps =
        "|StartTutorial|GamePlay|ProfileSetup|FirstMatch|StartNewGame|ResumeFirstMatch|FirstChallenge|TutorialEnding|CompleteTutorial";

    /// <summary>
    /// Looked up anew on each use, so after an answer it means the popup that is on top by then.
    /// </summary>
    private static UniversalPopup Popup => TopPopup()!;

    [Fact]
    public void A_fresh_install_is_walked_through_every_step_to_the_main_menu()
    {
        Launch();
        AnswerPrivacyQuestions();
        PlayLessons();
        CloseProfilePopup();
        PlayFirstMatch();
        // The first bot waits until the tutorial makes it play.
        Assert.Single(FirstMatch()!.GetTurnsForPlayer(AutomatonManager.TutorialAutomaton.playerId));

        PlayGuidedNewGame();

        // The first bot has answered: its row is the one lit up, and opening it ends the step.
        WaitForPopup("ID_TUTORIAL_AUTOMATON_CHALLENGE2");
        Assert.True(FirstMatch()!.CanTakeTurn(Me));
        // The row may exist before it is lit, so null is returned until the highlight is on and
        // the wait goes on through both stages.
        var row = Frames(() => FirstMatchRow() is { } r && r.GetComponent<TutorialUIElement>()!.inTutorialMode ? r : null, "the first match's row lit up");
        Assert.Equal(1, SceneObject.FindAll<TutorialUIElement>().Count(e => e.inTutorialMode));
        row.rowButton!.Click();
        Frames(() => CurrentScreen == "Scorecard", 60, "the first match's card");
        Frames(() => TutorialFlowController.activeTutorial == TutorialId.TutorialEnding, 60, "the ending step");
        // By the ending step the second bot's challenge must already be among the local games,
        // waiting for the player.
        Assert.Contains(GamesManager.GetLocalGames(), g => g.playerIds.Contains(AutomatonManager.TutorialChallengeAutomaton.playerId)
            && SinglePlayerGameController.IsChallengeForLocalPlayer(g));

        // The ending message is awaited only after the player has gone from the card into the next
        // hole and left it.
        LeaveFromNextHole();
        WaitForPopup("ID_TUTORIAL_ENDING", 300);
        Answer(Popup, Text("ID_SEE_YOU_AROUND"));
        Frames(() => TutorialFlowController.activeTutorial == TutorialId.None, 60, "the end of the tutorial");

        Assert.Equal(AllSteps, Preferences.GetString(PreferenceKeys.TUTORIAL_PROGRESS));
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.TUTORIAL_COMPLETE));
        AssertUsableMainMenu();
    }

    [Fact]
    public void A_restart_in_the_first_match_goes_on_from_the_first_match_and_deals_it_again()
    {
        Launch();
        AnswerPrivacyQuestions();
        PlayLessons();
        CloseProfilePopup();
        WaitForPopup("ID_TUTORIAL_AUTOMATON_CHALLENGE");
        Answer(Popup, Text("ID_LETS_PLAY"));
        Frames(() => CurrentScreen == "ChallengeScreen", 120, "the challenge screen");
        // FirstMatch is missing because the match was only opened. A step counts once it is
        // completed, which is why the restart comes back to this one.
        Assert.Equal("|StartTutorial|GamePlay|ProfileSetup", TutorialFlowController.TutorialProgress);

        Application.Quit();
        Relaunch();
        // The privacy questions are not answered a second time, as the restarted device keeps the
        // earlier answers.
        Launch();
        WaitForPopupAfterLogin("ID_TUTORIAL_AUTOMATON_CHALLENGE");
        Assert.Equal("Main", SceneManager.ActiveScene.Name);
        Answer(Popup, Text("ID_LETS_PLAY"));
        Frames(() => CurrentScreen == "ChallengeScreen", 120, "the challenge screen");
        // The game from before the restart stays in the local list and a second one is dealt
        // beside it, which makes two.
        Assert.Equal(2, GamesManager.GetLocalGames().Count(g => g.playerIds.Contains(AutomatonManager.TutorialAutomaton.playerId)));
    }

    [Fact]
    public void On_a_device_that_finished_it_the_tutorial_passes_every_step_and_ends_on_the_main_menu()
    {
        // Must come before the launch, because this class starts from a fresh device on which the
        // tutorial would otherwise run.
        MarkTutorialDone();
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        Assert.Equal(TutorialId.None, TutorialFlowController.activeTutorial);
        // Here every name of the enum is recorded, None and Any included, in the enum's own order.
        // The string therefore differs from the one a played tutorial leaves.
        Assert.Equal("|" + string.Join("|", Enum.GetNames<TutorialId>()), TutorialFlowController.TutorialProgress);

        // Moves off the main menu first, so the check below shows that the restarted sequence
        // brings the player back to it.
        Tap("PlayButton");
        TutorialFlowController.StartTutorial();
        Frames(() => TutorialFlowController.activeTutorial == TutorialId.None, 10, "the sequence's end");
        Assert.Equal("MainMenu", CurrentScreen);
        Assert.Null(TopAnyPopup());
        Assert.Empty(GamesManager.GetLocalGames());
    }

    /// <summary>
    /// ResumeFirstMatch starts from the same progress as FirstMatch, since its row appears only
    /// when the first match has really been played. TutorialEnding has FirstChallenge recorded
    /// already, so no challenge game is expected after that skip.
    /// </summary>
    public static TheoryData<string, string> SkipPoints => new()
    {
        // step skipped, the steps recorded before the launch
        { nameof(TutorialId.GamePlay), "" },
        { nameof(TutorialId.FirstMatch), "|StartTutorial|GamePlay|ProfileSetup" },
        { nameof(TutorialId.StartNewGame), "|StartTutorial|GamePlay|ProfileSetup|FirstMatch" },
        { nameof(TutorialId.ResumeFirstMatch), "|StartTutorial|GamePlay|ProfileSetup" },
        { nameof(TutorialId.TutorialEnding), "|StartTutorial|GamePlay|ProfileSetup|FirstMatch|StartNewGame|ResumeFirstMatch|FirstChallenge" },
    };

    [Theory]
    [MemberData(nameof(SkipPoints))]
    public void A_skip_at_any_step_closes_what_the_step_showed_and_lands_in_a_working_main_menu(string step, string progress)
    {
        // An empty string means a device with no record, so the key is then left unwritten.
        // Otherwise it has to be stored before the launch reads it.
        if (progress.Length > 0)
        {
            Preferences.SetString(PreferenceKeys.TUTORIAL_PROGRESS, progress);
            Preferences.Save();
        }
        Launch();
        AnswerPrivacyQuestions();
        // Each helper plays up to its step and returns the skip button that step shows, on the
        // lesson's display or on the popup.
        var skipButton = Enum.Parse<TutorialId>(step) switch
        {
            TutorialId.GamePlay => ReachPuttLesson(),
            TutorialId.FirstMatch => ReachMenuStep("ID_TUTORIAL_AUTOMATON_CHALLENGE"),
            TutorialId.StartNewGame => ReachMenuStep("ID_TUTORIAL_START_MATCH_1"),
            TutorialId.ResumeFirstMatch => ReachResumeFirstMatch(),
            _ => ReachMenuStep("ID_TUTORIAL_ENDING"),
        };
        Assert.Equal(step, TutorialFlowController.activeTutorial.ToString());
        // Skipping takes two answers: the first popup confirms the skip, the second asks about the
        // login, and the new-user answer lets the tutorial finish.
        skipButton.Click();
        Assert.Equal(Text("ID_POPUP_HEADING_SKIP_TUTOIRAL"), Heading(Popup));
        Answer(Popup, Text("ID_SKIP_TUTOROIAL"));
        Assert.Equal(Text("ID_POPUP_HEADING_SKIP_TUTOIRAL_LOGIN"), Heading(Popup));
        // What the step had put up is gone under the question.
        Assert.Equal(1, PopupManager.Instance!.SceneObject.Transform.Children.Count(c => c.SceneObject.GetComponent<Popup>() is { IsDismissed: false }));
        Assert.False(Flow.darken!.ActiveSelf);
        Answer(Popup, Text("ID_NEW_USER"));
        // Only this case skips before ProfileSetup is recorded, so the profile popup still comes
        // up and must be closed before the tutorial can complete.
        if (step == nameof(TutorialId.GamePlay)) CloseProfilePopup();
        Frames(() => TutorialFlowController.activeTutorial == TutorialId.None, 300, "the tutorial to complete");

        Assert.True(TutorialFlowController.TutorialComplete);
        // The challenge game is dealt after a skip, unless it had been before.
        Assert.Equal(progress.Contains(nameof(TutorialId.FirstChallenge), StringComparison.Ordinal) ? 0 : 1,
            GamesManager.GetLocalGames().Count(g => g.playerIds.Contains(AutomatonManager.TutorialChallengeAutomaton.playerId)));
        AssertUsableMainMenu();
    }

    /// <summary>The guided new game: each of its three screens has its message and its button lifted above the darkening.</summary>
    private static void PlayGuidedNewGame()
    {
        WaitForPopup("ID_TUTORIAL_START_MATCH_1");
        Assert.Equal(TutorialId.StartNewGame, TutorialFlowController.activeTutorial);
        Assert.True(Flow.darken!.ActiveSelf);
        Assert.True(Highlighted(Current, "PlayButton"));
        Tap("PlayButton");
        Assert.Equal("GameModeMenu", CurrentScreen);
        WaitForPopup("ID_TUTORIAL_START_MATCH_2", 5);
        Assert.True(Highlighted(Current, "SinglePlayerButton"));
        Tap("SinglePlayerButton");
        Assert.Equal("WorldSelectMenu", CurrentScreen);
        WaitForPopup("ID_TUTORIAL_START_MATCH_3", 5);
        Assert.True(Highlighted(Current, "PlayButton"));
        Tap("PlayButton");
        Frames(() => TopPopup() is null, 10, "the guide to close");
        Assert.False(Flow.darken.ActiveSelf);
        // The main menu is no longer the current screen, so its button is checked through the
        // flow's own reference, to see that the highlight was taken off there too.
        Assert.False(Highlighted(Flow.mainManu!, "PlayButton"));

        // Against the start-game bot, who has played first, on the tutorial's own holes.
        var started = SinglePlayerGameController.CurrentGame!;
        Assert.Equal(AutomatonManager.TutorialStartGameAutomaton.playerId, started.playerIds[0]);
        Assert.All(started.course, h => Assert.Contains(h, BuildScenes.tutorialStartNewGameLevels));
        // The bot has played first, so the card comes up before the player's hole and needs its
        // own tap to continue.
        Tap("StartButton");
        Tap("ContinueButton");
        PlayGameHole();
        LeaveFromNextHole();
        Frames(() => CurrentScreen == "MainMenu", 300, "the main menu after the new game");
    }

    /// <summary>From the card, into the next hole, paused and left.</summary>
    private static void LeaveFromNextHole()
    {
        Tap("ContinueButton");
        // The limit is 1200 frames, or 20 seconds of game time at 60 frames a second. Pause is
        // tapped only once the turn has begun.
        Frames(() => CurrentScreen == "GameHUD" && TurnController.IsTakingTurn, 60 * 20, "the next hole");
        Tap("PauseButton");
        Tap("ExitButton");
    }

    private Button ReachPuttLesson()
    {
        WaitForLesson(TutorialFlowController.PuttScene, "ID_TUTORIAL_HELP_PLACE");
        return Find(Flow.tutorialHUD!.SceneObject, "SkipButton");
    }

    private Button ReachMenuStep(string messageId)
    {
        WaitForPopupAfterLogin(messageId);
        return PopupSkipButton();
    }

    private Button ReachResumeFirstMatch()
    {
        // The lessons are already recorded, so the first match comes straight after the launch.
        // This wait runs on the clock, like the other first waits after a launch.
        RunUntil(() => TutorialFlowController.activeTutorial == TutorialId.FirstMatch, "the first match");
        PlayFirstMatch();
        PlayGuidedNewGame();
        WaitForPopup("ID_TUTORIAL_AUTOMATON_CHALLENGE2");
        Frames(() => FirstMatchRow()?.GetComponent<TutorialUIElement>()!.inTutorialMode ?? false, 60, "the row lit up");
        return PopupSkipButton();
    }

    /// <summary>The skip control on the step's message.</summary>
    private static Button PopupSkipButton() => Find(TopPopup()!.SceneObject, "SkipButton");

    /// <summary>The backend answers on its own thread: the first wait after a launch runs on the clock.</summary>
    private void WaitForPopupAfterLogin(string messageId) =>
        RunUntil(() => PopupText(TopPopup()) == PopupMessage(messageId), "the popup " + messageId);

    /// <summary>
    /// Rows without a game are passed over, and null is returned while the list has no row for this
    /// bot.
    /// </summary>
    private static GameListEntry? FirstMatchRow() =>
        SceneObject.FindAll<GameListEntry>().FirstOrDefault(r => r.Game?.playerIds.Contains(AutomatonManager.TutorialAutomaton.playerId) ?? false);

    /// <summary>
    /// Keeps the row found by the last check and returns it, so the caller gets the very object
    /// that met the condition. Fails after 120 frames.
    /// </summary>
    private static GameListEntry Frames(Func<GameListEntry?> found, string what)
    {
        GameListEntry? row = null;
        Frames(() => (row = found()) is not null, 120, what);
        return row!;
    }

    /// <summary>
    /// Single throws unless exactly one element has this name, inactive ones included. Both the
    /// mode and the canvas override must be on, as the override is what lifts the button above the
    /// darkening.
    /// </summary>
    private static bool Highlighted(Menu screen, string buttonName) =>
        screen.SceneObject.GetComponentsInChildren<TutorialUIElement>(includeInactive: true).Single(e => e.SceneObject.Name == buttonName)
            is { inTutorialMode: true, tutorialCanvas.OverrideSorting: true };

    /// <summary>The main scene, the main menu on top with nothing over it, and its Play button leading on.</summary>
    private static void AssertUsableMainMenu()
    {
        // All three conditions must hold in the same frame, so a menu that is still covered by a
        // closing popup does not pass.
        Frames(() => CurrentScreen == "MainMenu" && TopAnyPopup() is null && SceneManager.ActiveScene.Name == "Main", 120, "a clear main menu");
        Assert.False(Flow.darken!.ActiveSelf);
        Assert.DoesNotContain(SceneObject.FindAll<TutorialUIElement>(), e => e.inTutorialMode);
        Assert.Equal(TutorialId.None, TutorialFlowController.activeTutorial);
        Tap("PlayButton");
        Assert.Equal("GameModeMenu", CurrentScreen);
    }
}
