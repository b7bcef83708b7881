/*
 * Covers matches created with both players already named, which begin as Ready and which only the
 * named opponent may start. Challenge creates such a match, and SeasonScore reads the points,
 * which separates a match that merely completed from one that counted. The last test follows the
 * cap on an opponent's matches, which unanswered challenges do not use up.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Contracts.Matches;

namespace RiziVari.Backend.Tests.Matches;

/// <summary>A player listed by another's new match is challenged: nothing counts until he accepts and plays.</summary>
public class ChallengeTests : MatchTest
{
    /// <summary>
    /// The board leaves out players without a score, so a missing row is read as 0 here.
    /// </summary>
    private long SeasonScore(Player p) =>
        Service.GetScoresForChilliConnectIds(p.Token, new(LeaderboardKeys.Season, [p.Id])).Value.Scores.SingleOrDefault()?.Score ?? 0;

    private Match Challenge(Player a, Player victim, bool autoStart = false) =>
        Service.CreateMatch(a.Token, new CreateMatchRequest
        {
            MatchTypeKey = Type, Players = [a.Id, victim.Id], AutoStart = autoStart, StateData = "s0",
        }).Value.Match;

    private static Dictionary<string, string> Win(Player winner, Player loser) => new() { ["Winner"] = winner.Id, ["Loser"] = loser.Id };

    [StorageFact]
    public void TheChallengerCanNeitherStartNorAutoStartIt()
    {
        var a = NewPlayer();
        var victim = NewPlayer();
        var m = Challenge(a, victim);
        // The challenger is a player of the match and the turn order is complete, so the refusal
        // rests only on who is asking.
        Fails(Service.StartMatch(a.Token, new(m.MatchId, [a.Id, victim.Id], "x")), ErrorCodes.NotChallengedPlayer);
        Assert.Equal((MatchStates.Ready, 0), (Get(a, m.MatchId).State, Get(a, m.MatchId).TurnNumber));

        // AutoStart is accepted but does not begin play, although both seats are filled. Otherwise
        // the challenger could create a match and finish it as winner with no action by the
        // opponent.
        var auto = Challenge(a, victim, autoStart: true);
        Assert.Equal(MatchStates.Ready, auto.State);
        Fails(Submit(a, auto.MatchId, "x", true, Win(a, victim)), ErrorCodes.InvalidMatchState);
        Assert.Equal(0, SeasonScore(a));
    }

    [StorageFact]
    public void AnOutcomeCountsOnlyWhenBothPlayersTookTurns()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var m = Challenge(a, b);
        // The turn order puts A first, which is what lets A finish before B has played.
        _ = Service.StartMatch(b.Token, new(m.MatchId, [a.Id, b.Id], "accepted")).Value;
        // A finishes at his first turn, before the challenged player played at all.
        _ = Submit(a, m.MatchId, "x", true, Win(a, b)).Value;
        Assert.Equal((MatchStates.Completed, 0L), (Get(a, m.MatchId).State, SeasonScore(a)));

        var fair = Challenge(a, b);
        _ = Service.StartMatch(b.Token, new(fair.MatchId, [a.Id, b.Id], "accepted")).Value;
        _ = Submit(a, fair.MatchId, "a1").Value;
        _ = Submit(b, fair.MatchId, "b1").Value;
        // B has taken a turn by now, so the same kind of outcome is worth 10 points.
        _ = Submit(a, fair.MatchId, "a2", true, Win(a, b)).Value;
        Assert.Equal(10, SeasonScore(a));
    }

    [StorageFact]
    public void ChallengesCountTowardsTheChallengedPlayersCapOnlyOnceHeAcceptedThem()
    {
        var victim = NewPlayer();
        // Each challenge comes from a new player, so no challenger gathers more than one match.
        var griefers = Enumerable.Range(0, 15).Select(_ => Challenge(NewPlayer(), victim)).ToList();

        // Fifteen unanswered challenges leave room for an honest one.
        var honest = NewPlayer();
        var wanted = Challenge(honest, victim);
        Assert.Equal(16, Service.GetPlayerMatches(victim.Token).Value.Matches.Count);

        MatchResponse Accept(Match m) => Service.StartMatch(victim.Token, new(m.MatchId, m.Players.Select(p => p.ChilliConnectId).ToList(), "accepted")).Value;
        // Fourteen of the fifteen plus the honest one make 15 accepted matches, enough for the
        // next new challenge to be refused. The fifteenth stays unanswered for the last check.
        foreach (var m in griefers.Take(14).Append(wanted)) _ = Accept(m);
        var late = NewPlayer();
        Fails(Service.CreateMatch(late.Token, new CreateMatchRequest { MatchTypeKey = Type, Players = [late.Id, victim.Id] }),
            ErrorCodes.OpponentHasTooManyMatches);
        // Accepting is never refused: the last challenge still starts.
        Assert.Equal(MatchStates.InProgress, Accept(griefers[14]).Match.State);
    }
}
