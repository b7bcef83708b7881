using System.Globalization;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Tests.Events;

/// <summary>Posting, the kept retry, the cached leaderboard and the results of the last period, in the running game.</summary>
public class TournamentScoresTests : TournamentTest
{
    private string RetryFile => DataPath(SaveFileSystem.GetPlayerSpecificFileName("Tournament" + LeaderboardKeys.DailyCup + ".json"));

    [Fact]
    public void APostedScoreIsRankedAndTheCacheReloads()
    {
        PostOthers(LeaderboardKeys.DailyCup, 900, 2000);
        var t = LaunchToMainMenu();
        Assert.Equal(2, t.GetScores().Count); // the others; the player has no row yet
        t.PostTournamentScore(1234, t.TournamentSeed);
        RunUntil(() => t.GetLocalPlayerScore().Valid && !t.RefreshingScores, "the player's row");
        Assert.Equal(2, t.GetLocalPlayerScore().globalRank);
        Assert.Equal(3, t.TotalScores);
        Assert.Equal([1, 2, 3], t.GetScores().Select(s => s.globalRank));
        Assert.Equal(2000, t.GetNextScore().score);
        Assert.Equal(t.TournamentSeed, t.SuccessfulScorePostData.seed);
    }

    [Fact]
    public void ADevelopmentBoardShowsFiftyMadeUpRowsAmongTheRealOnesAndAReleaseBoardNone()
    {
        PostOthers(LeaderboardKeys.DailyCup, 900, 2000);
        var release = LaunchToMainMenu();
        Assert.DoesNotContain(release.GetScores(), s => s.chilliConnectId.StartsWith(Tournament.SpoofScorePrefix, StringComparison.Ordinal));

        DebugRizivari.debugBuildOverride = true;
        PostOthers(LeaderboardKeys.DailyCupDevelopment, 700);
        var t = Tournament.GetTournament(LeaderboardKeys.DailyCupDevelopment)!;
        for (var refresh = 0; refresh < 2; refresh++)
        {
            t.UpdateScores(true);
            WaitForScores(t);
            var made = t.GetScores().Where(s => s.chilliConnectId.StartsWith(Tournament.SpoofScorePrefix, StringComparison.Ordinal)).ToList();
            // A new refresh replaces the made-up rows rather than adding to them; each has its own id.
            Assert.Equal(50, made.Count);
            Assert.Equal(50, made.Select(s => s.chilliConnectId).Distinct().Count());
            Assert.All(made, s =>
            {
                Assert.InRange(int.Parse(s.chilliConnectId[Tournament.SpoofScorePrefix.Length..], CultureInfo.InvariantCulture), 0, 9_999);
                Assert.InRange(s.score, 0, 99_999);
                Assert.InRange(s.globalRank, 0, 999);
            });
            // The real row arrives beside them and the whole cache stays in rank order.
            Assert.Contains(t.GetScores(), s => s.score == 700 && s.globalRank == 1);
            Assert.Equal(51, t.GetScores().Count);
            Assert.Equal(t.GetScores().Select(s => s.globalRank).Order(), t.GetScores().Select(s => s.globalRank));
        }
    }

    [Theory]
    [InlineData(0, 0)]      // nothing scored
    [InlineData(1000, 0)]   // below the cached best
    [InlineData(1234, 1)]   // equal to it: sent
    public void OnlyScoresThatCanCountAreSent(int score, int posts)
    {
        var t = LaunchToMainMenu();
        t.PostTournamentScore(1234, t.TournamentSeed);
        RunUntil(() => t.GetLocalPlayerScore().Valid && !t.RefreshingScores, "the first post");
        var before = Transport.Posts;
        t.PostTournamentScore(score, t.TournamentSeed);
        DrainRequests();
        Assert.Equal(posts, Transport.Posts - before);
    }

    [Fact]
    public void AScoreOfAnEndedPeriodIsRefusedWithAMessage()
    {
        var t = LaunchToMainMenu();
        var oldSeed = t.TournamentSeed;
        Clock.UtcNow = Clock.UtcNow.AddDays(1);
        t.PostTournamentScore(500, oldSeed);
        Assert.Equal(0, Transport.Posts);
        Assert.Contains("restarted", TopPopup()?.message?.Text ?? "");
    }

    [Fact]
    public void AFailedPostIsKeptOnDiskAndSentOnceInTheNextSession()
    {
        var t = LaunchToMainMenu();
        Transport.FailPosts = true;
        t.PostTournamentScore(400, t.TournamentSeed);
        RunUntil(() => t.retryPostScoreRequestData.IsValid, "the kept post");
        Assert.Contains("\"score\":400", File.ReadAllText(RetryFile).Replace(" ", ""));
        // A lower score of the same period sends the kept one with it.
        t.PostTournamentScore(350, t.TournamentSeed);
        RunUntil(() => Transport.Posts == 2 && t.retryPostScoreRequestData.IsValid, "the second attempt kept");
        Assert.Equal(400, t.retryPostScoreRequestData.score);

        t = RelaunchToMainMenu();
        RunUntil(() => t.GetLocalPlayerScore().score == 400 && !t.RefreshingScores, "the kept score on the board");
        Assert.Equal(1, Transport.Posts);
        Assert.False(t.retryPostScoreRequestData.IsValid);

        t = RelaunchToMainMenu();
        DrainRequests();
        Assert.Equal(0, Transport.Posts); // never twice
        Assert.Equal(400, t.GetLocalPlayerScore().score);
    }

    [Fact]
    public void ThePageHoldingTheNextTiersRankIsFetchedNotTheOneAfter()
    {
        // With the default tiers an unranked player aims at min(total, 300): with 20 players and 20 a page
        // that is the last row of page 1, so no second page is asked for.
        PostOthers(LeaderboardKeys.DailyCup, Enumerable.Range(1, 20).Select(i => i * 10).ToArray());
        var t = LaunchToMainMenu();
        Assert.Equal(20, t.TotalScores);
        Assert.DoesNotContain(2, Transport.ScorePages);

        PostOthers(LeaderboardKeys.DailyCup, 5);
        t.UpdateScores(true);
        WaitForScores(t);
        Assert.Contains(2, Transport.ScorePages); // rank 21 sits on page 2
        Assert.Equal(21, t.GetScores().Count);
    }

    [Fact]
    public void ARivalReplyForAPlayerWhoLeftDoesNotLeaveTheScreenLoading()
    {
        var t = LaunchToMainMenu();
        var me = LocalPlayer.profileData.chilliConnectId;
        t.UpdateScores(true);
        LocalPlayer.profileData.chilliConnectId = "someone-else";
        RunUntil(() => !t.RefreshingScores, "both replies");
        Assert.False(t.ScoresLoaded); // the rows were not the current player's
        LocalPlayer.profileData.chilliConnectId = me;
    }

    [Fact]
    public void CrossingMidnightStartsAnEmptyPeriodAndShowsTheLastOnesResultOnce()
    {
        PostOthers(LeaderboardKeys.DailyCup, 700);
        var t = LaunchToMainMenu();
        var oldSeed = t.TournamentSeed;
        t.PostTournamentScore(1234, oldSeed);
        RunUntil(() => t.GetLocalPlayerScore().Valid && !t.RefreshingScores, "the player's row");
        Assert.Equal(oldSeed, t.SuccessfulScorePostData.seed);
        var lastPeriod = Clock.UtcNow;

        Clock.UtcNow = new DateTime(2026, 3, 6, 0, 0, 5, DateTimeKind.Utc);
        Assert.NotEqual(oldSeed, t.TournamentSeed); // the first read notices the new period
        RunUntil(() => TopPopup() is { } p && Heading(p) == "Daily Cup results", "the results popup");
        var message = TopPopup()!.message!.Text;
        Assert.Contains("1st", message);
        Assert.Contains("1,234 points", message);
        Assert.Contains("100 coins", message);
        Answer(TopPopup()!, "OK");

        WaitForScores(t);
        Assert.Empty(t.GetScores());
        Assert.Equal(0, t.TotalScores);
        Assert.Equal(0, t.GetTournamentEntryFee()); // a new period's first entry is free again

        // The old period stays readable by its time.
        GetPlayerScoreResponse? old = null;
        ChilliConnectManager.ChilliConnect!.Leaderboards.GetPlayerScore(new GetPlayerScoreRequest(LeaderboardKeys.DailyCup, lastPeriod), (_, r) => old = r, null);
        RunUntil(() => old is not null, "the old period's score");
        Assert.Equal(1234, old!.Score.Score);

        // Shown once: later updates and launches in the new period show nothing.
        t.UpdateScores(true);
        WaitForScores(t);
        t = RelaunchToMainMenu();
        DrainRequests();
        Assert.Null(TopPopup());
    }
}
