/*
 * Runs the game twice in one test, the second time on a fresh data folder, so that two players
 * post to the same leaderboard. Each run enters the Daily Cup, posts a score with the controller's
 * current seed and waits for its own row, and the second run then checks the course and the
 * ranking.
 */
using RiziVari.Game.Games;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Tests.Events;

/// <summary>Two players on two data folders (two installs) against one backend play one period's course and share its board.</summary>
public class TwoPlayerBoardTests : TournamentTest
{
    private readonly string secondFolder = Path.Combine(Path.GetTempPath(), "rizivari-game-tests-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void TwoInstallsPlayTheSameCourseAndRankOnOneBoard()
    {
        var t = LaunchToMainMenu();
        var first = LocalPlayer.GetPlayerId();
        t.OnEnterTournament();
        var firstCourse = TournamentGameController.Instance!.currentGame!.course;
        t.PostTournamentScore(800, TournamentGameController.Instance.currentSeed);
        RunUntil(() => t.GetLocalPlayerScore().Valid && !t.RefreshingScores, "the first player's row");

        // The second install: its own data folder, so its own device and player.
        Relaunch();
        // The new root and cleared preferences must be in place before the launch, or the second
        // run would continue as the first player.
        AppData.SetRoot(secondFolder);
        Preferences.Reset();
        MarkTutorialDone();
        UseClock();
        t = LaunchToMainMenu();
        var second = LocalPlayer.GetPlayerId();
        Assert.NotEqual(first, second);
        t.OnEnterTournament();
        Assert.Equal(firstCourse, TournamentGameController.Instance!.currentGame!.course);
        t.PostTournamentScore(600, TournamentGameController.Instance.currentSeed);
        RunUntil(() => t.GetLocalPlayerScore().Valid && !t.RefreshingScores, "the second player's row");

        Assert.Equal(2, t.TotalScores);
        Assert.Equal([(first, 800, 1), (second, 600, 2)], t.GetScores().Select(s => (s.chilliConnectId, s.score, s.globalRank)));
        // Seen from the second player, at 600, the next score to beat is the 800 above it.
        Assert.Equal(800, t.GetNextScore().score);
    }

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            // A folder that is locked or was never created must not fail the test, so both kinds
            // of exception are swallowed.
            Directory.Delete(secondFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
