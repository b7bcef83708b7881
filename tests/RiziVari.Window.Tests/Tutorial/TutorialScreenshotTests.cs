/*
 * Plays the tutorial and its follow-up prompts in a real window and judges the pictures by sampled
 * pixels, label checks and game state. A test hands its flow to Run, which opens the window; Boot
 * then stores the wanted progress and loads the Main scene. From there a flow alternates between
 * Skim, which ticks the engine until a condition holds, Shot, which takes the picture, and a tap,
 * answer or putt that moves the game on. The helpers look up the current menu, top popup, start
 * pad and hole at the moment of the call, so each wait has to finish before the step that relies
 * on it.
 */
using System.Numerics;
using RiziVari.Backend.Core;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;
using RiziVari.Game.Testing;
using RiziVari.Runtime.Desktop.UI;
using RiziVari.TestSupport;
using RiziVari.Window.Tests.Runtime;
using Image = Raylib_cs.Image;

namespace RiziVari.Window.Tests.Tutorial;

/// <summary>
/// The tutorial as a new player sees it on a phone-shaped window: each lesson's bubble over its hole, the
/// camera hole's verdict with the continue button, and the guided new game's darkened screens with the
/// button to tap lifted above the shade. Taps and drags go through the pointer, as a player's would.
/// </summary>
[Collection(InProcessWindows.Name)]
public class TutorialScreenshotTests : ScreenFlowTest
{
    /// <summary>
    /// The pixel checks turn scene coordinates into picture coordinates with these two values, so
    /// they must equal the size Run opens the window with.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    private static readonly BackendOptions FastOptions = TestBackend.FastOptions;

    /// <summary>
    /// xUnit builds a new instance for each test, so the new Guid gives each test its own folder,
    /// and progress saved by one cannot leak into another.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "rizivari-window-tutorial-" + Guid.NewGuid().ToString("N"));

    protected override string Png(string name) => Path.Combine(WindowTestFolder.Root, "tutorial-" + name + ".png");

    private static MenuManager Screens => LoginFlowController.Instance!.mainManu!.Manager!;

    /// <summary>
    /// Hides the inherited method and reads the menu manager directly, giving an empty string while
    /// no menu is current, so comparisons in waits are simply false then.
    /// </summary>
    private static new string Screen() => Screens.GetCurrentMenu()?.MenuName ?? "";

    private static void Answer(string label) => Taps.Press(Top()!, label);

    /// <summary>
    /// Looks only inside the current menu, which is why the same name, such as PlayButton, can be
    /// tapped on the main menu and again on the world menu.
    /// </summary>
    private static void Tap(string name) => Taps.Tap(name, Screens.GetCurrentMenu()!.SceneObject);

    [WindowFact]
    public void Each_lesson_shows_its_bubble_over_its_hole() => Run(() =>
    {
        Boot("");
        // Scene, text and turn must all match, so the picture is not taken while the scene is
        // still loading or before the player may act.
        Skim(() => SceneManager.ActiveScene.Name == TutorialFlowController.PuttScene && TutorialText.Text == "ID_TUTORIAL_HELP_PLACE" && TurnController.IsTakingTurn, "the putting lesson");
        var putt = Shot("putt-place", 30);
        AssertBubble(putt, "putt-place");
        // The tee position is read when the steps are built, so the lesson's scene must already be
        // the active one.
        var pointer = Script(TeeTap());
        Skim(() => TutorialText.Text == "ID_TUTORIAL_HELP_PUTT", "the ball placed");
        AssertBubble(Shot("putt-aim", 10), "putt-aim");
        Finish(pointer, Putts());

        Skim(() => SceneManager.ActiveScene.Name == TutorialFlowController.CameraScene && TutorialText.Text == "ID_TUTORIAL_HELP_CAMERA" && TurnController.IsTakingTurn, "the camera lesson");
        var camera = Shot("camera", 30);
        AssertBubble(camera, "camera");
        // Two double taps on the course with a pause of 30 frames between them, then 40 idle
        // frames before the tee tap, which keeps that tap apart from the second double tap.
        pointer = Script([.. DoubleTap(), new ScriptedPointer.Step { frames = 30, point = CourseMiddle() }, .. DoubleTap(),
            new ScriptedPointer.Step { frames = 40, point = CourseMiddle() }, .. TeeTap()]);
        Skim(() => TurnController.ballPhysics is { Spawned: true }, "the ball placed after the camera lesson");
        Finish(pointer, Putts());
        Skim(() => TutorialFlowController.Instance!.continueButton!.ActiveInHierarchy, "the camera hole's verdict");
        AssertBubble(Shot("camera-score", 20), "camera-score");
        TutorialFlowController.Instance!.OnTutorialContinue();

        Skim(() => SceneManager.ActiveScene.Name == TutorialFlowController.ScoringScene && TutorialText.Text == "ID_TUTORIAL_HELP_SCORE_2" && TurnController.IsTakingTurn, "the scoring lesson");
        AssertBubble(Shot("scoring", 30), "scoring");
    });

    [WindowFact]
    public void The_guided_new_game_lifts_the_button_to_tap_above_the_shade() => Run(() =>
    {
        // Stored progress decides where the tutorial resumes: with FirstMatch in the list the
        // new-game guide comes up, while without it, as in the last test, the first match's
        // greeting does.
        Boot("|StartTutorial|GamePlay|ProfileSetup|FirstMatch");
        var guide = LocalisationManager.GetLocalisedString("ID_TUTORIAL_START_MATCH_1");
        RunUntil(() => Top()?.message?.Text == guide, "the guide on the main menu");
        var menu = Shot("new-game-main-menu", 30);
        // The check finds the button in the menu that is current now, so it has to run before the
        // tap that leaves this screen.
        AssertLifted(menu, "PlayButton", "main menu");
        Tap("PlayButton");
        AssertLifted(Shot("new-game-mode-menu", 30), "SinglePlayerButton", "mode menu");
        Tap("SinglePlayerButton");
        AssertLifted(Shot("new-game-world-menu", 30), "PlayButton", "world menu");

        // The skip asks first, then whether the player has an account.
        Top()!.SceneObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "SkipButton").Click();
        AssertLabelsDrawn(Shot("skip-question", 20), "skip question");
        Answer(LocalisationManager.GetLocalisedString("ID_SKIP_TUTOROIAL"));
        // Confirming the skip is enough to take the shade down; the account question is still
        // unanswered at this point.
        Assert.False(TutorialFlowController.Instance!.darken!.ActiveInHierarchy);
        AssertLabelsDrawn(Shot("skip-account", 20), "account question");
    });

    [WindowFact]
    public void The_prompts_after_a_turn() => Run(() =>
    {
        Boot("", tutorialDone: true);
        Skim(() => Screen() == "MainMenu", "the main menu");
        SessionManager.Session = 3;
        foreach (var name in new[] { "prompt-notifications", "prompt-profile", "prompt-challenge", "prompt-secure-account" })
        {
            // Each call is expected to bring up the next prompt, so the order of the names
            // matters. They only label the pictures and messages: the checks prove that a popup is
            // open with its labels drawn, not which prompt it is.
            OnboardingManager.FinishedTurnOnboardingFlow(null);
            var prompt = Shot(name, 20);
            Assert.NotNull(Top());
            AssertLabelsDrawn(prompt, name);
            Top()!.Dismiss();
            // Runs a frame after the dismissal before the next round asks for another prompt.
            Frame();
        }
    });

    [WindowFact]
    public void The_first_match_s_row_is_lit_up_when_the_tutorial_sends_the_player_back_to_it() => Run(() =>
    {
        Boot("|StartTutorial|GamePlay|ProfileSetup");
        Skim(() => Top()?.message?.Text == LocalisationManager.GetLocalisedString("ID_TUTORIAL_AUTOMATON_CHALLENGE", [LocalPlayer.GetRiziVariPlayer().DisplayName]),
            "the first match's greeting");
        AssertLabelsDrawn(Shot("first-match-greeting", 20), "first match greeting");
        Answer(LocalisationManager.GetLocalisedString("ID_LETS_PLAY"));
        Skim(() => Screen() == "ChallengeScreen", "the challenge screen");
        Tap("StartButton");
        Tap("ContinueButton");
        PlayFixtureHole();
        // Works on the scorecard, because PlayFixtureHole returns only once that screen is
        // current.
        Tap("ContinueButton");
        PlayFixtureHole();
        // The notifications lesson, then its prompt, after the visit.
        var lesson = LocalisationManager.GetLocalisedString("ID_TUTORIAL_NOTIFICATIONS_OFF");
        Skim(() => Top()?.message?.Text == lesson, "the notifications lesson");
        AssertLabelsDrawn(Shot("notifications", 20), "notifications lesson");
        Answer(LocalisationManager.GetLocalisedString("ID_OK"));
        // Any popup would satisfy a plain null check, including the lesson just answered, so the
        // wait looks for one whose dismiss button is active.
        Skim(() => Top() is { dismissButton.ActiveSelf: true }, "the notifications prompt");
        Top()!.Dismiss();
        Tap("ContinueButton");

        // The guided new game, one hole of it, and back.
        Skim(() => Screen() == "MainMenu" && Top() is not null, "the guide");
        Tap("PlayButton");
        Tap("SinglePlayerButton");
        Tap("PlayButton");
        Tap("StartButton");
        Tap("ContinueButton");
        Skim(() => TurnController.IsTakingTurn, "the new game's hole");
        // Leaves the hole unfinished: pausing brings up the menu in which the next line finds
        // ExitButton.
        CommonController.PauseGameStatic();
        Tap("ExitButton");

        var prompt = LocalisationManager.GetLocalisedString("ID_TUTORIAL_AUTOMATON_CHALLENGE2");
        Skim(() => Screen() == "MainMenu" && Top()?.message?.Text == prompt, "the way back to the first match");
        // The popup's text alone does not show that the row is highlighted, so this is waited for
        // separately; Single below then demands exactly one lit element.
        Skim(() => SceneObject.FindAll<TutorialUIElement>().Any(e => e.inTutorialMode), "the row lit up");
        var row = SceneObject.FindAll<TutorialUIElement>().Single(e => e.inTutorialMode);
        var img = Shot("resume-first-match", 30);
        var rect = row.GetComponent<UiRect>()!.ScreenRect;
        int bright = 0, samples = 0;
        for (var x = (int)rect.XMin + 6; x < rect.XMax - 6; x += 8, samples++)
            if (At(img, x, Height - (int)(rect.YMax - 6)) is { } c && c.R + c.G + c.B > 450) bright++;
        // Integer division: a row from x 20 to 520 gives 61 samples, so at least 21 must be
        // bright. With no samples the check fails.
        Assert.True(bright > samples / 3, $"the row bright above the shade ({bright} of {samples})");
    });

    /// <summary>The single-player hole in progress, with the hole's recorded putts, to the scorecard.</summary>
    private static void PlayFixtureHole()
    {
        Skim(() => TurnController.IsTakingTurn && TurnController.ballPhysics is not null, "the hole to begin");
        var ball = TurnController.ballPhysics!;
        var game = SinglePlayerGameController.CurrentGame!;
        var me = LocalPlayer.GetPlayerId();
        // The player's newest turn is the hole in progress: with two turns on record the index is
        // 1, the second hole.
        var turn = game.GetTurnForPlayerOnHoleIndex(me, game.GetTurnsForPlayer(me).Count - 1)!;
        var putts = RecordedPutts(turn.HoleId);
        for (var i = 0; i < 10; i++) Engine.Tick(1.0 / 60);
        // Puts the ball on the tee directly instead of tapping, at the tee height the recorded
        // putts are played from here.
        ball.Spawn(SceneObject.FindFirst<StartPad>()!.Transform.Position + new Vector3(0, HoleRun.TeeHeight, 0));
        // Twenty shots at most; if the turn is still open after them, the wait for the scorecard
        // times out and fails the test.
        for (var shot = 0; !turn.Complete && shot < 20; shot++)
        {
            Skim(() => ball.AtRest || turn.Complete, "the ball to rest");
            if (turn.Complete) break;
            var toCup = SceneObject.FindFirst<Hole>()!.Transform.Position - ball.Position;
            toCup.Y = 0;
            // Recorded putts come first, then shots straight at the cup whose strength grows with
            // distance: 10 units away gives 3 + 9 = 12, and from about 25.6 units the cap of 26
            // applies. Height is dropped beforehand so that the aimed shots stay level.
            ball.Putt(shot < putts.Count ? putts[shot] : Vector3.Normalize(toCup) * MathF.Min(26f, 3f + toCup.Length() * 0.9f));
            // One tick lets the putt take effect before the loop asks again whether the ball is at
            // rest.
            Engine.Tick(1.0 / 60);
        }
        Skim(() => Screen() == "Scorecard" && turn.Complete, "the scorecard");
    }

    private static List<Vector3> RecordedPutts(string scene)
    {
        var path = Path.Combine(ContentDatabase.Root, "..", "tests", "RiziVari.Game.Tests", "Holes", scene + ".json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        // Each putt is an array of x, y and z. ToList reads them all before the document is
        // disposed on return; a lazy sequence would be read too late.
        return doc.RootElement.GetProperty("putts").EnumerateArray()
            .Select(p => new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle())).ToList();
    }

    /// <summary>The bubble stands out as a light card across its middle, and the hole shows around it.</summary>
    private static void AssertBubble(Image img, string name)
    {
        var bubble = TutorialText.Instance!.tutorialTextBubble!;
        Assert.True(bubble.ActiveInHierarchy, name + ": bubble shown");
        var rect = bubble.GetComponent<UiRect>()!.ScreenRect;
        // The line lies 15 percent up from the bubble's lower edge, flipped for the picture: YMin
        // 100 and height 200 give 960 - 130 = 830.
        var y = Height - (int)(rect.YMin + rect.Height * 0.15f);
        int light = 0, samples = 0;
        for (var x = (int)rect.XMin + 10; x < rect.XMax - 10; x += 10, samples++)
            if (At(img, x, y) is { R: > 225, G: > 225, B: > 225 }) light++;
        // More than three quarters must be nearly white, so 40 samples need at least 31; dark
        // lettering may take the rest.
        Assert.True(light > samples * 3 / 4, $"{name}: the bubble is a light card ({light} of {samples} light)");
        // A nearly white pixel at the window's centre would mean that the bubble covers the hole.
        var middle = At(img, Width / 2, Height / 2);
        Assert.False(middle is { R: > 225, G: > 225, B: > 225 }, name + ": the hole shows above the bubble");
    }

    /// <summary>The highlighted button keeps its own bright colours while the screen around it is shaded.</summary>
    private static void AssertLifted(Image img, string buttonName, string name)
    {
        var element = Screens.GetCurrentMenu()!.SceneObject.GetComponentsInChildren<TutorialUIElement>().Single(e => e.SceneObject.Name == buttonName);
        Assert.True(element.inTutorialMode, name + ": " + buttonName + " highlighted");
        Assert.True(TutorialFlowController.Instance!.darken!.ActiveInHierarchy, name + ": the screen shaded");
        var rect = element.GetComponent<UiRect>()!.ScreenRect;
        var inside = At(img, (int)rect.Center.X, Height - (int)rect.Center.Y);
        // Compares the sum of the three channels, so a button of any hue can pass: (90, 120, 100)
        // adds up to 310 and does.
        Assert.True(inside.R + inside.G + inside.B > 300, $"{name}: {buttonName} bright ({inside.R},{inside.G},{inside.B})");
        var corner = At(img, 10, Height - 40);
        Assert.True(corner.R + corner.G + corner.B < 360, $"{name}: the rest shaded ({corner.R},{corner.G},{corner.B})");
    }

    private static Vector3 CourseMiddle() => SceneObject.FindFirst<StartPad>()!.Transform.Position + new Vector3(0, 0, 6);

    private static List<ScriptedPointer.Step> TeeTap()
    {
        var tee = SceneObject.FindFirst<StartPad>()!.Transform.Position;
        // Hover, press, release: the unheld steps on either side make the held one a complete tap.
        return [new() { frames = 2, point = tee }, new() { frames = 2, point = tee, held = true }, new() { frames = 2, point = tee }];
    }

    private static List<ScriptedPointer.Step> DoubleTap()
    {
        var p = CourseMiddle();
        // Single-frame steps alternate between unheld and held, which gives two presses in quick
        // succession at the same point.
        return [new() { frames = 1, point = p }, new() { frames = 1, point = p, held = true }, new() { frames = 1, point = p },
            new() { frames = 1, point = p, held = true }, new() { frames = 1, point = p }];
    }

    /// <summary>One drag pulled straight back from the cup, once the ball lies still: the lesson's putt.</summary>
    private static List<ScriptedPointer.Step> Putts() =>
    [
        new() { frames = 15, fromBall = true, waitForRest = true },
        new() { frames = 2, fromBall = true, held = true },
        new() { frames = 12, held = true, dragFromCup = 2.2f },
        new() { frames = 2, dragFromCup = 2.2f },
    ];

    private static ScriptedPointer Script(List<ScriptedPointer.Step> steps)
    {
        var pointer = new SceneObject("Scripted pointer").AddComponent<ScriptedPointer>();
        pointer.startFrame = 1;
        pointer.steps = steps;
        return pointer;
    }

    /// <summary>The lesson's putt by the pointer, then putts straight at the cup until the hole ends.</summary>
    private void Finish(ScriptedPointer pointer, List<ScriptedPointer.Step> putts)
    {
        // Extends the list the pointer is already working through, so the putt follows the tap
        // that placed the ball.
        pointer.steps.AddRange(putts);
        var turn = TutorialFlowController.TutorialTurn!;
        Skim(() => turn.GetStrokeCount() >= 1, "the lesson's putt");
        // The pointer goes once its stroke has counted, leaving the remaining putts to the direct
        // calls below.
        SceneObject.Destroy(pointer.SceneObject);
        var ball = TurnController.ballPhysics!;
        while (!turn.Complete)
        {
            Skim(() => ball.AtRest || turn.Complete, "the ball to rest");
            if (turn.Complete) break;
            var toCup = SceneObject.FindFirst<Hole>()!.Transform.Position - ball.Position;
            toCup.Y = 0;
            ball.Putt(Vector3.Normalize(toCup) * MathF.Min(26f, 3f + toCup.Length() * 0.9f));
            Engine.Tick(1.0 / 60);
        }
    }

    /// <summary>Runs frames without drawing them until the condition holds: the waits between the pictures.</summary>
    private static void Skim(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60); // a guard against a hang, long enough for a busy machine
        // The condition is tested before the first tick, so one that already holds runs no frames.
        // The limit is real time, while each tick advances the game by a sixtieth of a second
        // however fast the loop runs.
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("waiting for " + what);
            Engine.Tick(1.0 / 60);
        }
    }

    private void Boot(string progress, bool tutorialDone = false)
    {
        // The device comes first because the preferences written next belong to it, and they must
        // be saved before the Main scene loads and reads the progress.
        GameBoot.Device(dataFolder, Path.Combine(dataFolder, "backend.db"), FastOptions, DesktopUi.Install);
        if (progress.Length > 0) Preferences.SetString(PreferenceKeys.TUTORIAL_PROGRESS, progress);
        // A device that finished the tutorial and has not yet been offered the prompts.
        if (tutorialDone) Preferences.SetInt(PreferenceKeys.TUTORIAL_COMPLETE, 1);
        Preferences.Save();
        SceneManager.LoadScene("Main");
        AnswerPrivacyQuestions();
    }

    private void Run(Action flow)
    {
        InWindow(Width, Height, "tutorial screenshots", flow, 180);
    }

    public override void Dispose()
    {
        // xUnit disposes the instance after a failed test too, so the game is closed even when a
        // wait has timed out.
        CloseGame(dataFolder);
        base.Dispose();
    }
}
