/*
 * Exercises posting and reading scores through the service, with a clock that the tests move by
 * hand. The daily board keeps a player's best score of the period, while the season board adds up
 * what is posted, and the answer to a post carries the resulting score. The remaining tests cover
 * ranks and pages, the change of period, refused input, and the season points that a finished
 * match posts by itself.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Contracts.Matches;

namespace RiziVari.Backend.Tests.Leaderboards;

public class LeaderboardTests : BackendTest
{
    private const string Daily = LeaderboardKeys.DailyCup;
    private const string Season = LeaderboardKeys.Season;

    [StorageFact]
    public void EventBoardsKeepEachPlayersBestOfThePeriod()
    {
        var p = NewPlayer();
        Assert.Equal(300, Service.AddScore(p.Token, new(Daily, 300, "first")).Value.Score);
        Assert.Equal(300, Service.AddScore(p.Token, new(Daily, 250, "worse")).Value.Score);
        Assert.Equal(400, Service.AddScore(p.Token, new(Daily, 400, "better")).Value.Score);

        // Three posts leave a single row, and its data is the text sent with the 400.
        var row = Service.GetScores(p.Token, new(Daily)).Value.Scores.Single();
        Assert.Equal((400L, "better", 1), (row.Score, row.Data, row.GlobalRank));
    }

    [StorageFact]
    public void TheSeasonBoardAddsEveryPostAndAnswersTheTotal()
    {
        // The running total goes 10, 2, -6, 0, so a direct post may take it below zero.
        var p = NewPlayer();
        Assert.Equal(10, Service.AddScore(p.Token, new(Season, 10)).Value.Score);
        Assert.Equal(2, Service.AddScore(p.Token, new(Season, -8)).Value.Score);
        Assert.Equal(-6, Service.AddScore(p.Token, new(Season, -8)).Value.Score);
        Assert.Equal(0, Service.AddScore(p.Token, new(Season, 6)).Value.Score);
    }

    [StorageFact]
    public void PagesRankPlayersWithTiesSharingARank()
    {
        var players = Enumerable.Range(0, 5).Select(i => NewPlayer($"Player{i}")).ToList();
        long[] scores = [50, 70, 70, 10, 90];
        for (var i = 0; i < players.Count; i++)
        {
            _ = Service.AddScore(players[i].Token, new(Daily, scores[i], $"d{i}")).Value;
            // Distinct posting times give the two scores of 70 a known order: Player1, who reached
            // it first, is listed before Player2.
            Clock.Advance(TimeSpan.FromSeconds(1));
        }

        var first = Service.GetScores(players[0].Token, new(Daily, 1, 2)).Value;
        var second = Service.GetScores(players[0].Token, new(Daily, 2, 2)).Value;
        var third = Service.GetScores(players[0].Token, new(Daily, 3, 2)).Value;

        Assert.Equal((5, 2), (first.Total, first.PageSize));
        // Sorted, the scores are 90, 70, 70, 50, 10 and the ranks 1, 2, 2, 4, 5: a tie shares its
        // rank and the next rank is skipped. The tie straddles the page border, so the second page
        // must open with rank 2 again, which a rank counted from the row's position would get
        // wrong.
        Assert.Equal([("Player4", 1), ("Player1", 2)], first.Scores.Select(s => (s.DisplayName, s.GlobalRank)));
        Assert.Equal([("Player2", 2), ("Player0", 4)], second.Scores.Select(s => (s.DisplayName, s.GlobalRank)));
        Assert.Equal([("Player3", 5)], third.Scores.Select(s => (s.DisplayName, s.GlobalRank)));
        // A post of 1 does not displace Player2's 70, so the answer still gives the shared rank 2.
        Assert.Equal(2, Service.AddScore(players[2].Token, new(Daily, 1)).Value.GlobalRank);
    }

    [StorageFact]
    public void ScoresForIdsListOnlyRankedPlayers()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var silent = NewPlayer();
        _ = Service.AddScore(a.Token, new(Daily, 5)).Value;
        _ = Service.AddScore(b.Token, new(Daily, 9)).Value;

        // The player without a score is left out instead of being listed with 0, and the rows come
        // in rank order, not in the order of the ids asked for.
        var rows = Service.GetScoresForChilliConnectIds(a.Token, new(Daily, [a.Id, silent.Id, b.Id])).Value.Scores;
        Assert.Equal([(b.Id, 1), (a.Id, 2)], rows.Select(r => (r.ChilliConnectId, r.GlobalRank)));
        Fails(Service.GetScoresForChilliConnectIds(a.Token, new(Daily, Enumerable.Range(0, 101).Select(i => $"P{i}").ToList())),
            ErrorCodes.InvalidRequest);
    }

    [StorageFact]
    public void ANewPeriodStartsEmptyAndPastPeriodsAreKept()
    {
        var p = NewPlayer();
        _ = Service.AddScore(p.Token, new(Daily, 42, "yesterday")).Value;
        // Taken before the clock moves, because this instant is what selects the old period
        // further down.
        var yesterday = Clock.UtcNow;
        Clock.UtcNow = Start.Date.AddDays(1);

        Assert.Equal(0, Service.GetScores(p.Token, new(Daily)).Value.Total);
        // A single player's missing score is an error with its own code, whereas an empty board is
        // a normal answer with a total of 0.
        Fails(Service.GetPlayerScore(p.Token, new(Daily, Clock.UtcNow)), ErrorCodes.NoScoreForPeriod);
        var past = Service.GetPlayerScore(p.Token, new(Daily, yesterday)).Value;
        Assert.Equal((42L, 1, Start.Date), (past.Score.Score, past.Score.GlobalRank, past.PeriodStart));
        // Yesterday's 42 does not compete: 7 is the best of the new period.
        Assert.Equal(7, Service.AddScore(p.Token, new(Daily, 7)).Value.Score);
    }

    [StorageFact]
    public void UnknownBoardsOversizedDataAndBadPagesAreRefused()
    {
        var p = NewPlayer();
        Fails(Service.AddScore(p.Token, new("NO_SUCH_BOARD", 1)), ErrorCodes.UnknownLeaderboard);
        Fails(Service.AddScore(p.Token, new(Daily, 1, new string('x', Limits.ScoreDataChars + 1))), ErrorCodes.InvalidRequest);
        Fails(Service.GetScores(p.Token, new(Daily, 0)), ErrorCodes.InvalidRequest);
        Fails(Service.GetScores(p.Token, new(Daily, 1, Limits.MaxPageSize + 1)), ErrorCodes.InvalidRequest);
        // The refused post with oversized data must not have left a score behind.
        Assert.Equal(0, Service.GetScores(p.Token, new(Daily)).Value.Total);
    }

    [StorageFact]
    public void SeasonPointsFromMatchesCarryThePlayersPublicProfile()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        // The profile is stored before play, so that it is there when the win posts the season
        // points.
        _ = Service.SetPlayerData(a.Token, new("PublicProfile", "{\"colourIndex\":0,\"displayName\":\"Ann\",\"avatarId\":\"cat\",\"lastSeen\":{\"binary\":-8585479046854775807}}")).Value;
        var m = Service.CreateMatch(a.Token, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [a.Id, b.Id] }).Value.Match;
        _ = Service.StartMatch(b.Token, new(m.MatchId, [a.Id, b.Id], "s")).Value;
        _ = Service.SubmitTurn(a.Token, new(m.MatchId, "s")).Value;
        // Both players have now taken a turn, which an outcome needs in order to count. No loser
        // is named, so the winner's row is the only one on the board.
        _ = Service.SubmitTurn(b.Token, new(m.MatchId, "s", true, new Dictionary<string, string> { ["Winner"] = a.Id })).Value;

        var row = Service.GetScores(a.Token, new(Season)).Value.Scores.Single();
        // The stored profile is embedded character for character, with avatarId repeated beside
        // it. The long number exceeds what a double holds exactly, so reading and rewriting it as
        // one would change its digits.
        Assert.Equal("{\"avatarId\":\"cat\",\"publicProfile\":{\"colourIndex\":0,\"displayName\":\"Ann\",\"avatarId\":\"cat\",\"lastSeen\":{\"binary\":-8585479046854775807}}}", row.Data);
    }
}
