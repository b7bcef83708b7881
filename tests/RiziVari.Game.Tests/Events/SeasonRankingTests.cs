/*
 * Checks the season total by posting changes and counting the requests that leave the game. A
 * change is cut to what the cached row can bear, or corrected afterwards when no row is cached.
 * LaunchToMainMenu has to run first, as Season looks the tournament up at each use.
 */
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Game.Events.Tournaments;

namespace RiziVari.Game.Tests.Events;

/// <summary>Season points: added and taken by match results, never taking the total below zero.</summary>
public class SeasonRankingTests : TournamentTest
{
    private SeasonTournament Season => (SeasonTournament)Tournament.GetTournament(LeaderboardKeys.Season)!;

    /// <summary>
    /// Posts a change and waits until the refreshed row shows the expected total, so the next post
    /// starts from a current row.
    /// </summary>
    private void Post(int change, int total)
    {
        Season.PostRanking(change, 0);
        RunUntil(() => Season.GetLocalPlayerScore() is { Valid: true } row && row.score == total && !Season.RefreshingScores, "a season total of " + total);
    }

    [Fact]
    public void ALossTakesTheTotalDownToZeroAndNoFurther()
    {
        LaunchToMainMenu(LeaderboardKeys.Season);
        Post(10, 10);
        Post(-8, 2);
        var before = Transport.Posts;
        Post(-8, 0); // sends -2
        Assert.Equal(1, Transport.Posts - before);
        // With the total at 0 the whole loss is cut away and no request is sent; draining gives a
        // wrongly sent one time to be counted.
        Season.PostRanking(-8, 0); // nothing left to take
        DrainRequests();
        Assert.Equal(1, Transport.Posts - before);
    }

    /// <summary>
    /// No cached row means nothing to cut the loss against, so -8 goes out whole. The answer shows
    /// a total below zero, and a second post brings it back to 0: two posts, and no third after
    /// draining.
    /// </summary>
    [Fact]
    public void ALossWithoutACachedRowIsCorrectedBackToZeroOnce()
    {
        LaunchToMainMenu(LeaderboardKeys.Season);
        Season.PostRanking(-8, 0);
        RunUntil(() => Transport.Posts == 2 && Season.GetLocalPlayerScore() is { Valid: true, score: 0 } && !Season.RefreshingScores, "the corrected total");
        DrainRequests();
        Assert.Equal(2, Transport.Posts);
    }

    [Fact]
    public void TheSeasonIsNamedWithItsMonth()
    {
        LaunchToMainMenu(LeaderboardKeys.Season);
        var month = Clock.UtcNow.ToString("MMMM yyyy", System.Globalization.CultureInfo.CurrentCulture); // the test clock's month
        Assert.Equal("Season " + month, Season.GetNameString());
        Assert.False(Season.CanEnter());
        Assert.False(Season.StartTournamentGame());
    }
}
