/*
 * Runs the tournament controller through real scene loads: resuming a half-played hole, playing a
 * turn whose scene is not loaded, and failing to load a hole. Each test launches to the main menu
 * first, then starts or resumes a game and steps the engine with RunUntil, since scenes, physics
 * and popups need many frames. Controller always reads the current instance.
 */
using System.Numerics;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Tests.Games;

namespace RiziVari.Game.Tests.Events;

/// <summary>The event controller's hole flow: a hole taken up where it was left, a turn for another scene, a hole that will not load.</summary>
public class TournamentControllerTests : TournamentTest
{
    private static TournamentGameController Controller => TournamentGameController.Instance!;

    /// <summary>
    /// Leaves out popups that are hidden or already dismissed, as those can still be present in the
    /// scene.
    /// </summary>
    private static int OpenPopups() => SceneObject.FindAll<UniversalPopup>().Count(p => p.SceneObject.ActiveInHierarchy && !p.IsDismissed);

    [Fact]
    public void AHoleLeftPartWayIsTakenUpAtItsLastRestWithItsStrokes()
    {
        var t = LaunchToMainMenu();
        t.OnEnterTournament();
        var game = Controller.currentGame!;
        Controller.ContinueFromUI();
        RunUntil(() => SceneManager.ActiveScene.Name == game.course[0] && TurnController.IsTakingTurn, "the first hole");

        // One short putt towards the cup, then the ball rests away from the tee.
        var turn = game.turns.Single();
        var tee = SceneObject.FindFirst<StartPad>()!.Transform.Position;
        var toCup = SceneObject.FindFirst<Hole>()!.Transform.Position - tee;
        // Drops the height difference between tee and cup, so the putt is level and its strength
        // is 2.5 whatever the distance.
        toCup.Y = 0;
        var golfer = new SceneObject("Golfer").AddComponent<FixtureGolfer>();
        golfer.ball = Controller.Ball;
        golfer.turn = turn;
        golfer.putts.Add(Vector3.Normalize(toCup) * 2.5f);
        RunUntil(() => turn.GetStrokeCount() == 1 && turn.LastKeyframe.KeyframeType == KeyframeType.AtRest, "the putt to come to rest");
        // Switches the golfer off, so it takes no part when the hole is continued.
        golfer.SceneObject.SetActive(false);
        Assert.False(turn.Complete);
        var restAt = turn.GetLastSafeSpawnKeyframe()!;

        // The hole is left for the card, then continued: the same turn goes on from that rest.
        var before = Controller.Ball;
        Controller.ShowScorecard();
        Controller.ContinueFromUI();
        // IsTakingTurn may still hold from the first visit; a different ball is what shows that
        // the hole was set up again.
        RunUntil(() => TurnController.IsTakingTurn && Controller.Ball != before, "the hole taken up");
        Assert.Same(turn, game.turns.Single());
        Assert.Equal(1, HoleStateManager.GetHoleState().strokeCount);
        var ball = Controller.Ball!;
        // The two distances belong together: within 0.05 of the old rest proves the resume, and
        // more than 0.3 from the tee rules out a putt too short to tell the two places apart.
        Assert.True(Vector3.Distance(restAt.ballKeyframe.Point, ball.Position) < 0.05f, $"{ball.Position} vs {restAt.ballKeyframe.Point}");
        Assert.True(Vector3.Distance(tee, ball.Position) > 0.3f, "the ball left the tee");
    }

    [Fact]
    public void ATurnForAnotherSceneLoadsItsHoleFirst()
    {
        var t = LaunchToMainMenu();
        t.OnEnterTournament();
        var turn = Controller.currentGame!.GetCurrentTurn(0)!;
        Assert.Equal("Main", SceneManager.ActiveScene.Name);

        // Starts the turn routine directly while the main menu scene is active, so PlayTurn itself
        // has to notice that the turn's hole is not loaded.
        CommonController.SetCurrentController(Controller);
        CommonController.StartRoutineStatic(Controller.PlayTurn(turn));
        Assert.Equal("LoadingScreen", CurrentScreen);
        RunUntil(() => SceneManager.ActiveScene.Name == turn.HoleId && TurnController.IsTakingTurn, "the turn's own hole");
        // The mismatch is logged as an error but does not stop the turn: the right hole is loaded
        // and play begins there.
        Assert.True(LoggedError("hole Id mismatch"));
        Assert.Equal("GameHUD", CurrentScreen);
        // The camera has to follow the ball made for the newly loaded hole.
        Assert.Same(Controller.Ball, ActionCamera.ball);
    }

    [Fact]
    public void AHoleThatWillNotLoadSaysSoOnceInTheGamesLanguageAndItsButtonLeadsToTheMainMenu()
    {
        var t = LaunchToMainMenu();
        var game = TournamentGameController.CreateTournamentGame(DailyCupTournament.MixAndMatch, t.TournamentSeed);
        // The name is swapped before the game is resumed, so ResumeGame still succeeds and the
        // failure comes only when the hole is loaded.
        game.course[0] = "NoSuchHole";
        Assert.True(TournamentGameController.ResumeGame(game, t.TournamentSeed, LeaderboardKeys.DailyCup));
        Controller.ContinueFromUI();

        // The game is left under the error: the menus come back behind it.
        RunUntil(() => SceneManager.ActiveScene.Name == "Main" && CurrentScreen == "TournamentMenu", "the event screen");
        Assert.Equal(1, OpenPopups());
        var popup = TopPopup()!;
        Assert.Equal(LocalisationManager.GetLocalisedString(HoleLoadFailure.MessageId), popup.message!.Text);
        Assert.Contains("Tournament Scene Load Error: NoSuchHole", SupportLog);
        // The controller has already been given up while the popup is open; the button only closes
        // the popup and moves from the event screen to the main menu.
        Assert.False(CommonController.IsValid);

        Answer(popup, LocalisationManager.GetLocalisedString("ID_OK"));
        RunUntil(() => OpenPopups() == 0, "the popup to close");
        Assert.Equal("MainMenu", CurrentScreen);
    }
}
