using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Events.Statistics;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens;
using RiziVari.Game.Tests.Startup;
using RiziVari.TestSupport;

namespace RiziVari.Game.Tests.Games;

/// <summary>
/// A whole single-player game in the running game: from the main menu through the mode menu, the world
/// picker and the challenge to five holes against a bot, played with the holes' recorded putts by taps
/// on the screens' buttons, with a quit and relaunch in the middle of a hole, to the final scorecard.
/// </summary>
public class SinglePlayerGameTests : StartupTest
{
    private const int MaxHoleFrames = 60 * 240;

    // One known course, so every run plays the same holes.
    public SinglePlayerGameTests() => CourseManager.fixedSeed = 20;

    public override void Dispose()
    {
        CourseManager.fixedSeed = null;
        base.Dispose();
    }

    private static Menu Current => Screens.GetCurrentMenu()!;

    /// <summary>Taps the named button of the shown screen.</summary>
    private static void Tap(string buttonName) => Taps.Tap(buttonName, Current.SceneObject);

    private static void Frames(Func<bool> done, int max, string what)
    {
        for (var i = 0; i < max && !done(); i++)
        {
            BackendSettle.WaitForRequests();
            Engine.Tick(1.0 / 60);
        }
        Assert.True(done(), "timed out waiting for " + what);
    }

    private static void AnswerAtOnce()
    {
        // The bots answer at once here, so the game needs no waiting on the clock.
        var roster = AutomatonManager.Instance!.automatons;
        for (var i = 0; i < roster.Length; i++) roster[i].turnTimerHours = roster[i].turnTimerMaxHours = roster[i].turnTimerAdditionPerCompleteGameHours = 0;
    }

    private static RiziVariGame Game => SinglePlayerGameController.CurrentGame!;

    private static string Me => LocalPlayer.GetPlayerId();

    /// <summary>
    /// Plays the local player's hole in progress; with interrupt, stops once the ball rests after the first
    /// putt (on the tee when the recording sinks it in one), and gives the putts taken.
    /// </summary>
    private static Turn PlayHole(bool interrupt = false, int skip = 0) => PlayHole(interrupt, skip, out _);

    private static Turn PlayHole(bool interrupt, int skip, out int putts)
    {
        Frames(() => TurnController.IsTakingTurn, 60 * 20, "the hole to begin");
        var turn = Game.GetTurnForPlayerOnHoleIndex(Me, Game.GetTurnsForPlayer(Me).Count - 1)!;
        var golfer = new SceneObject("Golfer").AddComponent<FixtureGolfer>();
        golfer.ball = SinglePlayerGameController.Instance!.Ball;
        golfer.turn = turn;
        golfer.skip = skip;
        golfer.putts.AddRange(FixtureGolfer.Putts(turn.HoleId));
        putts = golfer.putts.Count > 1 ? 1 : 0;
        if (interrupt)
        {
            var n = putts;
            if (n == 0) golfer.putts.Clear();
            Frames(() => turn.GetStrokeCount() >= n && golfer.ball!.AtRest, MaxHoleFrames, "the ball to rest after " + n + " putts");
            golfer.SceneObject.SetActive(false);
            return turn;
        }
        Frames(() => CurrentScreen == "Scorecard", MaxHoleFrames, "the scorecard after " + turn.HoleId);
        Assert.True(turn.Complete);
        return turn;
    }

    [Fact]
    public void A_whole_game_against_a_bot_from_the_main_menu_resumes_after_a_relaunch_and_ends_on_the_final_scorecard()
    {
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        AnswerAtOnce();

        Tap("PlayButton");
        Assert.Equal("GameModeMenu", CurrentScreen);
        Assert.DoesNotContain(Current.SceneObject.GetComponentsInChildren<Button>(), b => b.SceneObject.Name == "ResumeButton" && b.SceneObject.ActiveInHierarchy);
        Tap("SinglePlayerButton");
        Assert.Equal("WorldSelectMenu", CurrentScreen);
        // The mixed course and the first world are offered (the others once their hole scenes are in).
        Assert.Equal([WorldId.MixAndMatch, WorldId.RiziVari], CourseManager.GetPresentWorlds().Select(w => w.worldId).Take(2));
        var picker = (WorldSelectMenu)Current;
        while (picker.SelectedWorld!.worldId != WorldId.RiziVari) Tap("Next");
        Tap("PlayButton");

        Assert.Equal("ChallengeScreen", CurrentScreen);
        var game = Game;
        Assert.Equal(5, game.course.Count);
        Assert.All(game.course, h => Assert.StartsWith("RiziVari_", h));
        Assert.Equal(5, game.course.Select(h => string.Join("_", h.Split('_').Take(2))).Distinct().Count());
        Assert.Equal(Me, game.playerIds[0]);
        Assert.True(AutomatonManager.IsAutomaton(game.playerIds[1]));
        var bot = game.playerIds[1];
        Tap("StartButton");

        // Hole 1, then the bot plays holes 1 and 2 at once and it is the player's turn again.
        PlayHole();
        Assert.Equal(2, game.GetTurnsForPlayer(bot).Count);
        Assert.True(game.CanTakeTurn(Me));
        var card = (Scorecard)Current;
        Assert.Equal(2, card.scorecardEntriesParent!.Transform.ChildCount);
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_GAME_STATUS_YOUR_TURN"), card.statusText!.Text);
        Tap("ContinueButton");
        Frames(() => CurrentScreen == "LoadingScreen", 10, "the loading screen before hole 2");

        // Hole 2: leave the app after the first putt has come to rest.
        var interrupted = PlayHole(true, 0, out var taken);
        var restAt = interrupted.GetLastSafeSpawnKeyframe()!;
        Assert.Equal(taken == 1 ? KeyframeType.AtRest : KeyframeType.Spawn, restAt.KeyframeType);
        var gameId = game.gameId;
        Application.Quit();
        Relaunch();
        Launch();
        RunToMainMenu();
        AnswerAtOnce();
        Tap("PlayButton");
        Tap("ResumeButton");
        Assert.Equal("Scorecard", CurrentScreen);
        Assert.Equal(gameId, Game.gameId);
        Tap("ContinueButton");
        Frames(() => TurnController.IsTakingTurn, 60 * 20, "the resumed hole");
        var resumed = Game.GetTurnsForPlayer(Me)[1];
        Assert.Equal(taken, resumed.GetStrokeCount());
        Assert.Equal(taken, HoleStateManager.GetHoleState().strokeCount);
        var ball = SinglePlayerGameController.Instance!.Ball!;
        Assert.True(System.Numerics.Vector3.Distance(restAt.ballKeyframe.Point, ball.Position) < 0.05f, $"{ball.Position} vs {restAt.ballKeyframe.Point}");
        PlayHole(skip: taken);
        Assert.True(Game.CanTakeTurn(Me));
        Tap("ContinueButton");
        PlayHole();
        Assert.Equal(4, Game.GetTurnsForPlayer(bot).Count);
        Tap("ContinueButton");
        PlayHole();
        Tap("ContinueButton");
        PlayHole();

        // The bot's last hole ends the game: outcome, badges and the reward line on the final card.
        var final = Game;
        Assert.True(final.IsComplete);
        card = (Scorecard)Current;
        Frames(() => card.outcomeText!.SceneObject.ActiveSelf, 60, "the outcome");
        var (outcome, _) = Scorecard.OutcomeText(final, final.IsTied, final.GetWinner(), Me);
        Assert.Equal(outcome, card.outcomeText!.Text);
        Assert.Equal(PrizeDisplayHelper.GetRewardString(final, Me), card.rewardText!.Text);
        Assert.NotEqual("", card.rewardText.Text);
        Assert.True(card.reward!.ActiveSelf);
        var rows = card.scorecardEntriesParent!.Transform.Children.Select(c => c.SceneObject.GetComponent<PlayerScorecardEntry>()!).ToList();
        Assert.Equal(Scorecard.FormatScore(final.GetScoreForPlayer(Me)), rows[0].total!.score!.Text);
        Assert.All(rows, r => Assert.Equal(5, r.Holes.Count));
        Assert.DoesNotContain(GamesManager.GetLocalGames(), g => g.gameId == gameId);
        Assert.Contains(GamesManager.GetMatchHistory(), m => m.game.gameId == gameId);
        // A played hole replays from its cell; the bot's holes, one sinking event each, do not.
        Assert.True(rows[0].Holes[0].replayButton!.Interactable);
        Assert.False(rows[1].Holes[0].replayButton!.Interactable);

        // A tap on a played hole replays it over the course, then the card comes back.
        rows[0].Holes[0].replayButton!.Click();
        Assert.Equal(HoleEntry.ReplayScreenName, CurrentScreen);
        Frames(() => ReplayController.IsReplay, 600, "the replay");
        Frames(() => CurrentScreen == "Scorecard", MaxHoleFrames, "the card after the replay");
        Assert.Same(final, ((Scorecard)Current).Game);
        Assert.DoesNotContain(SceneObject.FindAll<Menu>(), m => m.MenuName is "Replay HUD" or TestLevelController.HoleHudName);

        Tap("ContinueButton");
        Frames(() => CurrentScreen == "MainMenu", 120, "the main menu");
        Assert.False(CommonController.IsValid);
    }

    [Fact]
    public void Pausing_a_hole_shows_the_card_with_exit_which_saves_the_game_and_leaves_for_the_main_menu()
    {
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        Tap("PlayButton");
        Tap("SinglePlayerButton");
        Tap("PlayButton");
        Tap("StartButton");
        Frames(() => TurnController.IsTakingTurn, 60 * 20, "the hole to begin");
        Assert.Equal("GameHUD", CurrentScreen);

        Tap("PauseButton");
        Assert.Equal("Scorecard", CurrentScreen);
        Assert.Equal(0, Time.TimeScale);
        var card = (Scorecard)Current;
        Assert.True(card.IsPaused);
        Tap("ContinueButton");
        Assert.Equal("GameHUD", CurrentScreen);
        Assert.Equal(1, Time.TimeScale);

        Tap("PauseButton");
        Tap("ExitButton");
        Frames(() => CurrentScreen == "MainMenu", 120, "the main menu");
        Assert.Equal(1, Time.TimeScale);
        Assert.False(CommonController.IsValid);
        Assert.DoesNotContain(SceneObject.FindAll<Menu>(), m => m.MenuName == TestLevelController.HoleHudName);
        var saved = Assert.Single(GamesManager.GetLocalGames());
        Assert.False(saved.GetTurnsForPlayer(Me).Single().Complete);
        Tap("PlayButton");
        Assert.Contains(Current.SceneObject.GetComponentsInChildren<Button>(), b => b.SceneObject.Name == "ResumeButton" && b.SceneObject.ActiveInHierarchy);
    }
    [Fact]
    public void Leaving_a_game_after_a_played_hole_writes_what_the_hole_counted_to_the_cloud()
    {
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        AnswerAtOnce();
        Tap("PlayButton");
        Tap("SinglePlayerButton");
        Tap("PlayButton");
        Tap("StartButton");
        PlayHole();
        Assert.Equal(1, StatManager.GetStat(StatId.HoleComplete).Value);
        var stats = ChilliConnectPlayerDataManager.statsDataSyncer;
        Assert.NotEqual(StatManager.ToJson(), stats.cloudDataJson);

        // The next hole begins; the player leaves it from the pause card.
        Tap("ContinueButton");
        Frames(() => TurnController.IsTakingTurn, 60 * 20, "the next hole to begin");
        Tap("PauseButton");
        Tap("ExitButton");
        Frames(() => CurrentScreen == "MainMenu", 120, "the main menu");
        // The backend's answer sets what it holds; only the pause or quit would have written it otherwise.
        RunUntil(() => stats.cloudDataJson == StatManager.ToJson(), "the counted hole on the backend");
    }

    [Fact]
    public void In_a_third_session_after_the_tutorial_the_finished_turn_is_followed_by_an_interstitial()
    {
        Preferences.SetInt(PreferenceKeys.SESSION_COUNTER, 2);
        Preferences.SetInt(PreferenceKeys.TUTORIAL_COMPLETE, 1);
        Preferences.SetInt(PreferenceKeys.ONBOARDING_PROMPT_NOTIFICATIONS, 1);
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        // The bot takes its time, so no game waits for the player when his turn ends.
        var roster = AutomatonManager.Instance!.automatons;
        for (var i = 0; i < roster.Length; i++) roster[i].turnTimerHours = roster[i].turnTimerMaxHours = 100;
        var attempts = new List<string>();
        AdManager.onAdEvent += (type, e, placement, _) =>
        {
            if (type == AdType.Interstitial) attempts.Add(e + " " + placement);
        };
        Tap("PlayButton");
        Tap("SinglePlayerButton");
        Tap("PlayButton");
        Tap("StartButton");
        PlayHole();
        Assert.False(Game.CanTakeTurn(Me));
        Assert.Equal(0, GamesManager.GetOnlineTurnsAvailable());
        Assert.Equal(["Attempt interstitialHeadToHead"], attempts);
        Frames(() => AdNetwork.Showing == "interstitialHeadToHead", 60, "the interstitial on screen");
        var overlay = SceneObject.FindAll<AdNetworkOverlay>().Single();
        Frames(() => overlay.SecondsLeft <= 0, 60 * 6, "the countdown");
        overlay.Close();
        Frames(() => !AdManager.ShowingAd, 10, "the ad to close");
        Assert.Equal("Scorecard", CurrentScreen);
    }
}
