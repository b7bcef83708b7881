using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Screens;
using RiziVari.Game.Tests.Startup;
using RiziVari.TestSupport;

namespace RiziVari.Game.Tests.Games;

/// <summary>
/// A head-to-head match in the running game on two installs that share the embedded backend: the screens tapped
/// as a player taps them, the holes putted by a scripted golfer. The cases the two-window play-through found: the
/// creator's stored match after the join, an opponent's turn that ended at the stroke limit replayed on its own
/// screen with whose turn it is and its score, a Skip pressed in the middle of it, a turn over two holes, and a
/// relaunch in the middle of the opponent's replay.
/// </summary>
public sealed class HeadToHeadFlowTests : StartupTest
{
    /// <summary>Frames a replay takes at most once its idle stretches are cut to their last second (8 putts of a stroke-limit hole).</summary>
    private const int PromptReplayFrames = 60 * 45;

    private readonly string bobFolder = Path.Combine(Path.GetTempPath(), "rizivari-game-tests-" + Guid.NewGuid().ToString("N"));
    private string ann = "";
    private string bob = "";

    // One known course on every run, whose first hole the recorded putts sink whenever they are played (a recording past a timed obstacle misses at another moment).
    public HeadToHeadFlowTests() => CourseManager.fixedSeed = 3;

    public override void Dispose()
    {
        CourseManager.fixedSeed = null;
        base.Dispose();
        try
        {
            Directory.Delete(bobFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static Menu Current => Screens.GetCurrentMenu()!;

    private static string Me => LocalPlayer.GetPlayerId();

    private static RiziVariGame Match => CasualVsGameController.currentMatchGame!.game;

    /// <summary>The program started on the install's folder (a kill before it: nothing of the quit runs), at its main menu.</summary>
    private void StartOn(string folder, bool firstTime)
    {
        Relaunch();
        AppData.SetRoot(folder);
        Preferences.Reset();
        MarkTutorialDone();
        ProtectedStorage.ResetDefault();
        Launch();
        if (firstTime) AnswerPrivacyQuestions();
        RunToMainMenu();
        RunUntil(() => TopPopup() is null && !GamesManager.IsRetreivingData, "the start-up popups and the match list");
    }

    /// <summary>Taps the named button of the shown screen.</summary>
    private static void Tap(string buttonName) => Taps.Tap(buttonName, Current.SceneObject, interactableOnly: true);

    /// <summary>Frames, at 60 a second, until the condition holds; the number run.</summary>
    private int Frames(Func<bool> done, int max, string what)
    {
        var i = 0;
        for (; i < max && !done(); i++)
        {
            Engine.Tick(1.0 / 60);
            // Waiting on the backend's thread, not on play.
            if (!TurnController.IsTakingTurn && !ReplayController.IsReplay) Thread.Sleep(1);
        }
        Assert.True(done(), $"timed out waiting for {what} after {i} frames on {CurrentScreen}; error {CasualVsGameController.LastError}");
        return i;
    }

    /// <summary>The local player's hole in progress, played out: sunk with the hole's recorded putts, or eight short putts away from the cup.</summary>
    private Turn PlayHole(bool sink)
    {
        Frames(() => TurnController.IsTakingTurn, 60 * 30, "the hole to begin");
        Assert.Equal("GameHUD", CurrentScreen);
        var turn = Match.GetTurnsForPlayer(Me).Last(t => !t.Complete);
        var golfer = new SceneObject("Golfer").AddComponent<FixtureGolfer>();
        golfer.ball = TurnController.ballPhysics;
        golfer.turn = turn;
        if (sink && File.Exists(FixtureGolfer.FixturePath(turn.HoleId))) golfer.putts.AddRange(FixtureGolfer.Putts(turn.HoleId));
        else if (!sink)
        {
            var away = SceneObject.FindFirst<StartPad>()!.Transform.Position - SceneObject.FindFirst<Hole>()!.Transform.Position;
            away.Y = 0;
            golfer.putts.AddRange(Enumerable.Repeat(Vector3.Normalize(away) * 3f, Constants.RiziVariRules.StrokeLimit));
        }
        Frames(() => turn.Complete && !TurnController.IsTakingTurn, 60 * 300, "the end of " + turn.HoleId);
        SceneObject.Destroy(golfer.SceneObject);
        Assert.True(sink == turn.BallSunk, $"{turn.HoleId} sunk {turn.BallSunk} in {turn.GetStrokeCount()} of course {string.Join(",", Match.course)}");
        return turn;
    }

    /// <summary>What the shown screen says besides its buttons.</summary>
    private static List<string> Texts() =>
        Current.SceneObject.GetComponentsInChildren<Label>().Where(l => l.IsActiveAndEnabled && l.Text.Length > 0).Select(l => l.Text).ToList();

    /// <summary>
    /// Waits for the replay of the opponent's turn: on its own screen, with his name and the turn's score line and a
    /// Skip to press. Gives the frames it took to get there.
    /// </summary>
    private int WaitForReplayOf(Turn turn)
    {
        var frames = Frames(() => ReplayController.IsReplay, 60 * 30, "the opponent's replay");
        Assert.Equal(HoleEntry.ReplayScreenName, CurrentScreen);
        var texts = Texts();
        Assert.Contains(RiziVariPlayerManager.GetRiziVariPlayer(turn.PlayerId).DisplayName, texts);
        Assert.Contains(HoleEntry.GetDetailedScoreString(turn), texts);
        Assert.Single(Current.SceneObject.GetComponentsInChildren<SkipReplayButton>());
        return frames;
    }

    private void PressSkip()
    {
        var skip = Current.SceneObject.GetComponentsInChildren<SkipReplayButton>().Single();
        skip.GetComponent<Button>()!.Click();
    }

    private static Turn TurnOf(string player, int hole) => Match.GetTurnForPlayerOnHoleIndex(player, hole)!;

    /// <summary>Ann finds nobody and plays hole 1 of her new match to the stroke limit; its row is on her list.</summary>
    private void AnnOpensAMatch()
    {
        StartOn(DataFolder, firstTime: true);
        ann = Me;
        Tap("PlayOnlineButton");
        Assert.Equal("WorldSelectMenu", CurrentScreen);
        Tap("PlayButton");
        PlayHole(sink: false);
        Frames(() => GamesManager.GetMinimalMatches().Count == 1 && CurrentScreen == "Scorecard", 60 * 30, "the match on the backend");
        Tap("ContinueButton");
        Frames(() => CurrentScreen == "MainMenu", 60 * 10, "the main menu");
    }

    /// <summary>Bob's search finds Ann's match; he takes the empty seat from the challenge screen and sees the card.</summary>
    private void BobJoins()
    {
        StartOn(bobFolder, firstTime: true);
        bob = Me;
        Tap("PlayOnlineButton");
        Tap("PlayButton");
        Frames(() => CurrentScreen == "ChallengeScreen", 60 * 30, "the challenge screen");
        Tap("StartButton");
        Frames(() => CurrentScreen == "Scorecard" && Match.playerIds.SequenceEqual([ann, bob]), 60 * 30, "the started match's card");
    }

    /// <summary>The install's match row tapped, on through the challenge screen when it shows, and the card's Continue.</summary>
    private void OpenTheMatchAndContinue()
    {
        MinimalMatchListEntry? Row() => SceneObject.FindAll<MinimalMatchListEntry>().SingleOrDefault(r => r.Match is not null && r.SceneObject.ActiveInHierarchy);
        Frames(() => Row() is not null, 60 * 10, "the match's row");
        Row()!.OnClick();
        // A player who has not played in the match yet is shown the challenge first.
        Frames(() => CurrentScreen is "Scorecard" or "ChallengeScreen", 60 * 30, "the match's card");
        if (CurrentScreen == "ChallengeScreen") Tap("StartButton");
        Frames(() => CurrentScreen == "Scorecard", 60 * 30, "the match's card");
        Tap("ContinueButton");
    }

    /// <summary>Bob watches Ann's first hole, sinks his, and plays his second to the stroke limit: a turn of two holes.</summary>
    private (Turn Hole1, Turn Hole2) BobPlaysTwoHoles(bool skipTheReplay)
    {
        StartOn(bobFolder, firstTime: false);
        OpenTheMatchAndContinue();
        WaitForReplayOf(TurnOf(ann, 0));
        if (skipTheReplay)
        {
            // Pressed while the ball is still on its way: the hole follows at once.
            Frames(() => SceneObject.FindFirst<BallPhysics>()?.InMotion == true, 60 * 30, "a replayed shot");
            PressSkip();
            var followed = Frames(() => CurrentScreen == "GameHUD", 60 * 30, "Bob's hole after the skip");
            Assert.True(followed < 30, $"the hole took {followed} frames to follow the skip");
            Assert.Single(SceneObject.FindAll<BallPhysics>(includeInactive: true));
        }
        var hole1 = PlayHole(sink: true);
        Frames(() => CurrentScreen == "Scorecard", 60 * 10, "the card after hole 1");
        Tap("ContinueButton");
        var hole2 = PlayHole(sink: false);
        Frames(() => GamesManager.GetMinimalMatch(GamesManager.GetMinimalMatches()[0].MatchId) is { CanSubmitTurn: false }
            && !CasualVsGameController.IsSubmitting(GamesManager.GetMinimalMatches()[0].MatchId), 60 * 30, "the turn on the backend");
        return (hole1, hole2);
    }

    [Fact]
    public void The_creators_stored_match_follows_the_join_on_her_device()
    {
        AnnOpensAMatch();
        BobJoins();
        var joined = SavableData<RiziVariGame>.SaveToJson(Match);
        var course = Match.course.ToList();

        // Ann's list sees the join; her games file then holds the match as the backend has it, not as she created it.
        StartOn(DataFolder, firstTime: false);
        var file = SaveFileSystem.GetFilePath(SaveFileSystem.GetPlayerSpecificFileName(GamesManager.fileName));
        Frames(() => File.Exists(file) && File.ReadAllText(file).Contains(bob, StringComparison.Ordinal), 60 * 30, "the joined match in Ann's games file");
        var stored = GamesManager.GetMatchGame(GamesManager.GetMinimalMatches().Single().MatchId)!;
        Assert.Equal([ann, bob], stored.game.playerIds);
        Assert.Equal(course, stored.game.course);
        Assert.Equal(joined, SavableData<RiziVariGame>.SaveToJson(stored.game));
        Assert.DoesNotContain(CasualVsGameController.UnmatchedPlayerId, File.ReadAllText(file), StringComparison.Ordinal);
    }

    [Fact]
    public void A_stroke_limit_turn_replays_on_its_own_screen_and_a_skip_in_the_middle_starts_the_hole_at_once()
    {
        AnnOpensAMatch();
        BobJoins();
        var (hole1, _) = BobPlaysTwoHoles(skipTheReplay: true);

        // Bob's own hole counts from its setup: none of the replay or the loading in its first keyframe.
        Assert.InRange(hole1.keyframes[0].TimestampSeconds, 0, 15);
        Assert.Equal(KeyframeType.Spawn, hole1.keyframes[0].KeyframeType);
    }

    [Fact]
    public void A_turn_of_two_holes_is_sent_as_one_and_the_opponent_replays_its_last_hole_promptly_then_plays_on_over_two_holes()
    {
        AnnOpensAMatch();
        BobJoins();
        var (_, bobHole2) = BobPlaysTwoHoles(skipTheReplay: false);
        Assert.Equal(3, Match.turns.Count);

        StartOn(DataFolder, firstTime: false);
        OpenTheMatchAndContinue();
        WaitForReplayOf(bobHole2);
        // Watched to its end: no longer than Bob took, with the load, the pause at its end and the level zoom.
        var watched = Frames(() => TurnController.IsTakingTurn, PromptReplayFrames, "Ann's hole after Bob's replay");
        Assert.True(watched < (bobHole2.LastKeyframe.TimestampSeconds + 4) * 60, $"the replay took {watched} frames of a {bobHole2.LastKeyframe.TimestampSeconds:F1} s turn");
        PlayHole(sink: true);
        Frames(() => CurrentScreen == "Scorecard", 60 * 10, "the card after Ann's hole 2");
        Tap("ContinueButton");
        PlayHole(sink: false);
        Frames(() => GamesManager.GetMinimalMatches()[0] is { CanSubmitTurn: false } entry && !CasualVsGameController.IsSubmitting(entry.MatchId),
            60 * 30, "Ann's turn on the backend");
        Assert.Equal(5, Match.turns.Count);
        Assert.Equal(3, Match.GetTurnsForPlayer(ann).Count);

        // Bob's hole 2 again from its cell on the card: the same screen, his name and score, and a Skip back to the card.
        Frames(() => CurrentScreen == "Scorecard", 60 * 10, "the card after Ann's turn");
        var bobsRow = ((Scorecard)Current).scorecardEntriesParent!.Transform.Children.Select(c => c.SceneObject.GetComponent<PlayerScorecardEntry>()!).ToList()[1];
        bobsRow.Holes[1].replayButton!.Click();
        WaitForReplayOf(TurnOf(bob, 1));
        PressSkip();
        Frames(() => CurrentScreen == "Scorecard", 60 * 10, "the card after the skipped replay");
    }

    [Fact]
    public void A_relaunch_in_the_middle_of_the_opponents_replay_shows_it_again_on_its_screen_with_its_skip()
    {
        AnnOpensAMatch();
        BobJoins();
        var (_, bobHole2) = BobPlaysTwoHoles(skipTheReplay: false);

        StartOn(DataFolder, firstTime: false);
        OpenTheMatchAndContinue();
        WaitForReplayOf(bobHole2);
        Frames(() => SceneObject.FindFirst<BallPhysics>()?.Keyframes.Count(k => k.KeyframeType == KeyframeType.Putt) >= 2, 60 * 30, "two replayed putts");

        // Killed there; the next launch opens the match again.
        StartOn(DataFolder, firstTime: false);
        OpenTheMatchAndContinue();
        WaitForReplayOf(bobHole2);
        PressSkip();
        var followed = Frames(() => CurrentScreen == "GameHUD", 60 * 30, "Ann's hole after the skip");
        Assert.True(followed < 30, $"the hole took {followed} frames to follow the skip");
        Assert.DoesNotContain(TurnOf(ann, 1).keyframes, k => k.KeyframeType == KeyframeType.Putt);
        var hole = PlayHole(sink: true);
        Assert.InRange(hole.keyframes[0].TimestampSeconds, 0, 15);
    }
}
