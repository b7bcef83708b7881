using System.Numerics;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Screens;
using RiziVari.Game.Screens.Account;
using RiziVari.Game.Tests.Games;
using RiziVari.Game.Tests.Startup;

namespace RiziVari.Game.Tests.Tutorial;

/// <summary>
/// A fresh install in the running game, walked through the tutorial as a player would: taps on the screens'
/// buttons and on the tee, double taps on the course, and the holes' recorded putts.
/// </summary>
public abstract class TutorialWalk : StartupTest
{
    protected const int MaxHoleFrames = 60 * 240;

    protected override bool FreshDevice => true;

    protected TutorialWalk() => CourseManager.fixedSeed = 20;

    public override void Dispose()
    {
        CourseManager.fixedSeed = null;
        base.Dispose();
    }

    protected static TutorialFlowController Flow => TutorialFlowController.Instance!;

    protected static Menu Current => Screens.GetCurrentMenu()!;

    /// <summary>
    /// Up to <paramref name="max"/> frames until done. The backend answers on its own thread, so each frame first
    /// waits for the requests already sent: a loaded machine must not turn into frames spent waiting.
    /// </summary>
    protected static void Frames(Func<bool> done, int max, string what)
    {
        for (var i = 0; i < max && !done(); i++)
        {
            BackendSettle.WaitForRequests();
            Engine.Tick(1.0 / 60);
        }
        Assert.True(done(), "timed out waiting for " + what + " on " + CurrentScreen + ", step " + TutorialFlowController.activeTutorial
            + ", text \"" + TutorialText.Text + "\", popup \"" + (TopPopup()?.message?.Text ?? "") + "\"");
    }

    /// <summary>Taps the named button of the shown screen.</summary>
    protected static void Tap(string buttonName) => Find(Current.SceneObject, buttonName).Click();

    protected static Button Find(SceneObject root, string buttonName) =>
        root.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == buttonName && b.SceneObject.ActiveInHierarchy)
        ?? throw new InvalidOperationException($"no shown button {buttonName} under {root.Name}");

    /// <summary>The topmost popup of any kind.</summary>
    protected static Popup? TopAnyPopup()
    {
        var root = PopupManager.Instance?.SceneObject.Transform;
        if (root is null) return null;
        for (var i = root.ChildCount - 1; i >= 0; i--)
            if (root.GetChild(i).SceneObject is { ActiveSelf: true } o && o.GetComponent<Popup>() is { IsDismissed: false } p) return p;
        return null;
    }

    protected static string PopupText(UniversalPopup? popup) => popup?.message?.Text ?? "";

    protected static string Text(string id) => LocalisationManager.GetLocalisedString(id);

    protected static void WaitForPopup(string messageId, int max = 600) =>
        Frames(() => PopupText(TopPopup()) == PopupMessage(messageId), max, "the popup " + messageId);

    /// <summary>The message as shown; the first match's greeting names the player.</summary>
    protected static string PopupMessage(string messageId) => messageId == "ID_TUTORIAL_AUTOMATON_CHALLENGE"
        ? LocalisationManager.GetLocalisedString(messageId, [LocalPlayer.GetRiziVariPlayer().DisplayName])
        : Text(messageId);

    /// <summary>A press and a release on the screen point where the world point is seen.</summary>
    protected static void TapWorld(Vector3 world)
    {
        var s = CameraController.RenderCamera!.WorldToScreenPoint(world);
        var point = new Vector2(s.X, s.Y);
        Input.Feed(new InputFrame { PointerPosition = point });
        Engine.Tick(1.0 / 60);
        var down = new InputFrame { PointerPosition = point };
        down.ButtonsHeld[0] = true;
        Input.Feed(down);
        Engine.Tick(1.0 / 60);
        Input.Feed(new InputFrame { PointerPosition = point });
        Engine.Tick(1.0 / 60);
    }

    protected static StartPad Tee => SceneObject.FindFirst<StartPad>()!;

    protected static BallPhysics? Ball => TurnController.ballPhysics;

    /// <summary>Taps the tee until the ball stands on it.</summary>
    protected static void PlaceBall()
    {
        for (var i = 0; i < 5 && !(Ball?.Spawned ?? false); i++)
        {
            TapWorld(Tee.Transform.Position);
            for (var f = 0; f < 3; f++) Engine.Tick(1.0 / 60);
        }
        Assert.True(Ball!.Spawned, "the ball placed on the tee");
    }

    /// <summary>The recorded putts of a tutorial hole, each released as the hole controller releases a stroke.</summary>
    protected static void PuttTutorialHole(string scene)
    {
        var putts = FixtureGolfer.Putts(scene);
        var ball = Ball!;
        var turn = TutorialFlowController.TutorialTurn!;
        for (var shot = 0; !turn.Complete && shot < 20; shot++)
        {
            Frames(() => ball.AtRest || turn.Complete, MaxHoleFrames, "the ball to rest");
            if (turn.Complete) break;
            var cup = SceneObject.FindFirst<Hole>()!.Transform.Position - ball.Position;
            cup.Y = 0;
            ball.Putt(shot < putts.Count ? putts[shot] : Vector3.Normalize(cup) * MathF.Min(26f, 3f + cup.Length() * 0.9f));
            TurnController.RaiseShotBegin();
            Engine.Tick(1.0 / 60);
        }
        Frames(() => turn.Complete, MaxHoleFrames, "the tutorial hole to be sunk in " + scene);
    }

    protected static void WaitForLesson(string scene, string textId)
    {
        Frames(() => SceneManager.ActiveScene.Name == scene && TurnController.IsTakingTurn, 60 * 20, "the hole " + scene);
        Frames(() => TutorialText.Text == textId, 60 * 5, "the lesson text " + textId);
    }

    protected static void TapContinue()
    {
        Frames(() => Flow.continueButton!.ActiveInHierarchy, 60 * 10, "the continue button");
        Find(Flow.tutorialHUD!.SceneObject, "ContinueButton").Click();
    }

    /// <summary>The putting, camera and scoring lessons, as a player takes them.</summary>
    protected void PlayLessons()
    {
        WaitForLesson(TutorialFlowController.PuttScene, "ID_TUTORIAL_HELP_PLACE");
        PlaceBall();
        Assert.Equal("ID_TUTORIAL_HELP_PUTT", TutorialText.Text);
        PuttTutorialHole(TutorialFlowController.PuttScene);

        WaitForLesson(TutorialFlowController.CameraScene, "ID_TUTORIAL_HELP_CAMERA");
        // The tee takes no taps until the view has been switched twice.
        TapWorld(Tee.Transform.Position);
        Frames(5);
        Assert.False(Ball!.Spawned);
        var middle = Tee.Transform.Position + new Vector3(0, 0, 6);
        TapWorld(middle);
        TapWorld(middle);
        Frames(20);
        Assert.Equal("ID_TUTORIAL_HELP_CAMERA", TutorialText.Text);
        TapWorld(middle);
        TapWorld(middle);
        Frames(() => TutorialText.Text == "", 60, "the camera lesson to end");
        Frames(20);
        PlaceBall();
        PuttTutorialHole(TutorialFlowController.CameraScene);
        var strokes = TutorialFlowController.TutorialTurn!.GetStrokeCount();
        Frames(() => TutorialText.Text.Length > 0, 600, "the camera hole's score");
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_TUTORIAL_HELP_SCORE_1", [TutorialFlowController.ScoreText(strokes)]), TutorialText.Text);
        TapContinue();

        WaitForLesson(TutorialFlowController.ScoringScene, "ID_TUTORIAL_HELP_SCORE_2");
        PlaceBall();
        PuttTutorialHole(TutorialFlowController.ScoringScene);
        Frames(() => TutorialText.Text == "ID_TUTORIAL_FINISHED_STAGE_1", 600, "the closing text");
        TapContinue();
    }

    /// <summary>The profile set-up popup over the main scene, closed with its dismiss button.</summary>
    protected static void CloseProfilePopup()
    {
        Frames(() => TopAnyPopup() is UpdateProfilePopup, 60 * 5, "the profile set-up");
        Assert.Equal("Main", SceneManager.ActiveScene.Name);
        Find(TopAnyPopup()!.SceneObject, "DismissButton").Click();
    }

    protected static string Me => LocalPlayer.GetPlayerId();

    /// <summary>Plays the single-player hole in progress with its recorded putts, to the scorecard.</summary>
    protected static void PlayGameHole()
    {
        Frames(() => TurnController.IsTakingTurn, 60 * 20, "the hole to begin");
        var game = SinglePlayerGameController.CurrentGame!;
        var turn = game.GetTurnForPlayerOnHoleIndex(Me, game.GetTurnsForPlayer(Me).Count - 1)!;
        var golfer = new SceneObject("Golfer").AddComponent<FixtureGolfer>();
        golfer.ball = SinglePlayerGameController.Instance!.Ball;
        golfer.turn = turn;
        golfer.putts.AddRange(FixtureGolfer.Putts(turn.HoleId));
        Frames(() => CurrentScreen == "Scorecard" && turn.Complete, MaxHoleFrames, "the scorecard after " + turn.HoleId);
    }

    protected static RiziVariGame? FirstMatch() =>
        GamesManager.GetLocalGames().FirstOrDefault(g => g.playerIds.Contains(AutomatonManager.TutorialAutomaton.playerId));

    /// <summary>The first match: the bot's greeting, the player's two holes, then back to the main menu.</summary>
    protected void PlayFirstMatch()
    {
        WaitForPopup("ID_TUTORIAL_AUTOMATON_CHALLENGE");
        Answer(TopPopup()!, Text("ID_LETS_PLAY"));
        Frames(() => CurrentScreen == "ChallengeScreen", 120, "the challenge screen");
        var game = SinglePlayerGameController.CurrentGame!;
        Assert.Equal(BuildScenes.tutorialFirstMatchLevels, game.course);
        Assert.Equal(AutomatonManager.TutorialAutomaton.playerId, game.playerIds[0]);
        Tap("StartButton");
        // The bot's first hole is on the card already.
        Tap("ContinueButton");
        PlayGameHole();
        Tap("ContinueButton");
        PlayGameHole();
        // The bot waits for the tutorial to make it play; the notifications lesson follows the visit.
        WaitForPopup("ID_TUTORIAL_NOTIFICATIONS_OFF");
        Assert.True(Flow.darken!.ActiveSelf);
        Answer(TopPopup()!, Text("ID_OK"));
        Frames(() => PopupText(TopPopup()) == Text("ID_TEXT_PROMPT_ENABLE_NOTIFICATIONS_POPUP"), 60, "the notifications prompt");
        Assert.False(Flow.darken.ActiveSelf);
        Find(TopPopup()!.SceneObject, "DismissButton").Click();
        Frames(2);
        Tap("ContinueButton");
        Frames(() => CurrentScreen == "MainMenu", 120, "the main menu after the first match");
    }
}
