using System.Text.RegularExpressions;
using RiziVari.Window.Tests.Runtime;
using Xunit.Abstractions;

namespace RiziVari.Window.Tests.Games;

/// <summary>
/// Two copies of the game in two windows side by side, each on its own data folder, against one backend host, play
/// a whole five-hole match through the real screens with clicks and drags from outside: a hole in one, holes ended
/// at the stroke limit without sinking, turns over two holes, each side watching one replay of the other to its end
/// and skipping the others, and a kill -9 of one copy in the middle of its turn. At the end both cards show the
/// result and the prize, both season boards the points, and both folders hold the same finished record.
/// </summary>
public sealed class HeadToHeadWindowTests(ITestOutputHelper output) : TwoWindowMatch(output)
{
    /// <summary>The course this seed draws: RiziVari_1 first (a hole in one with its recorded putt), then SnakeTemple_1, RiziVari_5, RiziVari_9, RiziVari_2.</summary>
    private const int CourseSeed = 41;

    private static readonly Regex ScoreLike = new(@"\d", RegexOptions.CultureInvariant);

    [GameWindowFact]
    public void Two_windows_play_a_whole_match_with_a_hole_in_one_stroke_limit_holes_two_hole_turns_skipped_replays_and_a_kill() => Play(() =>
    {
        var ann = NewPlayer("Ann", 0, CourseSeed);
        var bob = NewPlayer("Bob", 600, CourseSeed);
        // Ann finds nobody: she plays the first hole at once, a hole in one with its recorded putt.
        ann.FirstLaunch();
        ann.Tap("Play Online");
        ann.Tap("Play online", "PlayButton");
        ann.PlayHole(sink: true);
        ann.Continue();
        ann.AtMainMenu();

        // Bob's search finds her match; he watches her hole in one to its end, plays hole 1 to the stroke limit and
        // leads into hole 2, which he sinks: a turn of two holes.
        bob.FirstLaunch();
        bob.Tap("Play Online");
        bob.Tap("Play online", "PlayButton");
        bob.Tap("Start match");
        bob.Continue();
        bob.WatchReplay("Ann", "Hole in one!", skip: false, Picture("bob-watches-anns-hole-in-one"));
        bob.PlayHoles(false, true);

        // Ann skips Bob's hole 2, sinks hers, leads into hole 3 and is killed after two putts; relaunched, she goes on
        // from where the ball lay.
        ann.OpenMatchOnMyTurn();
        AssertScoreLine(ann.WatchReplay("Bob", "", skip: true));
        ann.PlayHole(sink: true);
        ann.Continue();
        ann.PlayHole(sink: false, stopAfterPutts: 2);
        ann.KillAndRelaunch();
        ann.OpenMatchOnMyTurn();
        var resumed = ann.Until(s => s.Screen == "GameHUD" && (s.Tee is not null || s.Ball is not null), "the resumed hole");
        Assert.True(resumed.Ball is not null, "Ann's resumed hole starts from the tee");
        ann.PlayHoles(false);

        // Bob skips her stroke-limit hole 3 and plays holes 3 and 4 to the stroke limit.
        bob.OpenMatchOnMyTurn();
        bob.WatchReplay("Ann", "Triple bogey", skip: true);
        bob.PlayHoles(false, false);

        // Ann watches his hole 4 to its end, then plays holes 4 and 5.
        ann.OpenMatchOnMyTurn();
        ann.WatchReplay("Bob", "Triple bogey", skip: false, Picture("ann-watches-bobs-stroke-limit-hole"));
        ann.PlayHoles(false, false);

        // Bob skips her hole 5 and plays his, which ends the match: his card shows the result and the prize.
        bob.OpenMatchOnMyTurn();
        bob.WatchReplay("Ann", "Triple bogey", skip: true);
        bob.PlayHole(sink: false);
        var bobsCard = bob.Until(s => s.Screen == "Scorecard" && s.Texts.Any(IsOutcome) && s.Texts.Any(IsReward), "Bob's final card");
        bob.Window.Screenshot(Picture("bob-final-card"));
        bob.Continue();
        bob.AtMainMenu();

        // Ann's list brings the finished match; its card shows her result and prize.
        var annsCard = ann.OpenFinishedMatch("Bob", Picture("ann-final-card"));

        // Both season boards hold the points.
        var annsBoard = ann.SeasonBoard();
        var bobsBoard = bob.SeasonBoard();

        var record = FinishedRecordOfBoth();
        var (annId, bobId) = (record.playerIds[0], record.playerIds[1]);

        // What was played: Ann's hole in one, holes ended at the stroke limit without the ball sunk, and her hole 3
        // played on from where the ball lay when she was killed.
        var annHole1 = record.GetTurnForPlayerOnHoleIndex(annId, 0)!;
        Assert.True(annHole1.BallSunk && annHole1.GetStrokeCount() == 1, "Ann's hole 1 was no hole in one: " + string.Join(" ", annHole1.keyframes));
        foreach (var (player, hole) in new[] { (bobId, 0), (annId, 2), (bobId, 2), (bobId, 3), (annId, 3), (annId, 4), (bobId, 4) })
        {
            var turn = record.GetTurnForPlayerOnHoleIndex(player, hole)!;
            Assert.False(turn.BallSunk, $"hole {hole + 1} of {player} was sunk");
            Assert.Equal(8, turn.GetStrokeCount());
        }
        AssertResultShown(record, (ann, annsCard, annsBoard), (bob, bobsCard, bobsBoard));
    });

    private static void AssertScoreLine(IReadOnlyList<string> texts) =>
        Assert.True(texts.Any(t => ScoreLike.IsMatch(t)), "the replay screen shows no score: " + string.Join(" | ", texts));
}
