/*
 * Follows two-player matches through their states: Waiting until a second player joins, Ready
 * until one starts it, InProgress while turns alternate, and Completed after a final turn or an
 * abandon. The tests act through the service with a player's token and often read the match back
 * as the other player, because CanSubmitTurn depends on who asks. Others check the season points
 * an outcome gives, who may read or abandon a match, and how long a finished one stays listed.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.Scripts;

namespace RiziVari.Backend.Tests.Matches;

public class MatchFlowTests : MatchTest
{
    [StorageFact]
    public void AFullMatchFromCreationToCompletion()
    {
        var a = NewPlayer("Anna");
        var b = NewPlayer("Bert");

        var created = Create(a);
        Assert.Matches("^[A-Za-z0-9]{8}-[A-Za-z0-9]{4}-[A-Za-z0-9]{4}-[A-Za-z0-9]{4}-[A-Za-z0-9]{12}$", created.MatchId);
        Assert.Equal((MatchStates.Waiting, 0, false), (created.State, created.TurnNumber, created.CanSubmitTurn));
        // 172800 seconds are two days, counted from the creation, as the clock has not moved yet.
        Assert.Equal(Start.AddSeconds(172800), created.WaitingTimeout!.Expires);
        Assert.Null(created.CurrentTurn);

        var joined = Service.JoinAvailableMatch(b.Token, new(Type, [WorldQuery])).Value;
        Assert.True(joined.Success);
        // Joining fills the match but does not start it, so the turn number stays 0.
        Assert.Equal((created.MatchId, MatchStates.Ready, 0), (joined.Match!.MatchId, joined.Match.State, joined.Match.TurnNumber));
        Assert.Equal(["Anna", "Bert"], joined.Match.Players.Select(p => p.DisplayName));

        // Moving the clock first separates the start from the creation, so the times checked below
        // can only come from the start.
        Clock.Advance(TimeSpan.FromMinutes(1));
        var started = Service.StartMatch(b.Token, new(created.MatchId, [b.Id, a.Id], "s1")).Value.Match;
        Assert.Equal((MatchStates.InProgress, 1, true), (started.State, started.TurnNumber, started.CanSubmitTurn));
        // B has the first turn because the turn order sent with the start lists B first, not
        // because B joined second or made the call.
        Assert.Equal(b.Id, started.CurrentTurn!.Players.Single().ChilliConnectId);
        Assert.Equal(Clock.UtcNow, started.CurrentTurn.DateStarted);
        // 345600 seconds are four days from the start of the turn. The turn timeout takes the
        // place of the waiting timeout, which is null from here on.
        Assert.Equal(Clock.UtcNow.AddSeconds(345600), started.TurnTimeout!.Expires);
        Assert.Null(started.WaitingTimeout);
        Assert.False(Get(a, created.MatchId).CanSubmitTurn);

        Fails(Submit(a, created.MatchId, "wrong turn"), ErrorCodes.NotPlayersTurn);

        var afterB = Submit(b, created.MatchId, "s2").Value.Match;
        // This answer is B's view: turn 2 belongs to A, so B cannot submit, while A's own reading
        // of the same match below says that A can. The number 2 also shows that A's refused turn
        // was not counted.
        Assert.Equal((2, false), (afterB.TurnNumber, afterB.CanSubmitTurn));
        Assert.Equal(b.Id, afterB.LastTurn!.Players.Single().ChilliConnectId);
        var seenByA = Get(a, created.MatchId);
        Assert.True(seenByA.CanSubmitTurn);
        Assert.Equal("s2", seenByA.StateData);

        var outcome = new Dictionary<string, string> { ["Winner"] = a.Id, ["Loser"] = b.Id, ["LastPlayerID"] = a.Id };
        var done = Submit(a, created.MatchId, "s3", completed: true, outcome).Value.Match;
        // The finishing turn is counted like the others, from 2 to 3.
        Assert.Equal((MatchStates.Completed, 3, false), (done.State, done.TurnNumber, done.CanSubmitTurn));
        Assert.Equal(outcome, done.OutcomeData);
        Assert.False(Get(b, created.MatchId).CanSubmitTurn);
        // B would be next in the turn order, so this refusal comes from the completed state and
        // not from whose turn it is.
        Fails(Submit(b, created.MatchId, "late"), ErrorCodes.InvalidMatchState);
    }

    [StorageFact]
    public void CanSubmitTurnHoldsOnlyInProgressOnTheCallersTurn()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var m = Create(a);
        bool Can(Player p) => Get(p, m.MatchId).CanSubmitTurn;
        // A delegate and not a value, so each call reads the list afresh. The flag in the list has
        // to agree with the one on the match itself.
        var list = () => Service.GetPlayerMatches(a.Token).Value.Matches.Single();

        Assert.False(Can(a));
        _ = Service.JoinMatch(b.Token, new(m.MatchId)).Value;
        // A full match is not enough: until it is started, neither player may submit.
        Assert.False(Can(a) || Can(b));
        _ = Service.StartMatch(b.Token, new(m.MatchId, [a.Id, b.Id], null)).Value;
        Assert.True(Can(a) && !Can(b) && list().CanSubmitTurn);
        _ = Submit(a, m.MatchId, "x").Value;
        Assert.True(!Can(a) && Can(b) && !list().CanSubmitTurn);
        // B abandons while it is B's turn, so the flag must go out for the player who held it.
        _ = Service.RunScript(b.Token, new(ScriptKeys.AbandonMatch, new Dictionary<string, string> { ["MatchID"] = m.MatchId })).Value;
        Assert.False(Can(a) || Can(b));
    }

    [StorageFact]
    public void TurnNumberRisesWithEveryChangeOfStateDataOnly()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var m = Create(a);
        var numbers = new List<int?> { m.TurnNumber };
        numbers.Add(Service.JoinMatch(b.Token, new(m.MatchId)).Value.Match.TurnNumber);
        numbers.Add(Service.StartMatch(b.Token, new(m.MatchId, [b.Id, a.Id], "start")).Value.Match.TurnNumber);
        numbers.Add(Submit(b, m.MatchId, "t1").Value.Match.TurnNumber);
        numbers.Add(Get(a, m.MatchId).TurnNumber);
        numbers.Add(Submit(a, m.MatchId, "t2").Value.Match.TurnNumber);
        _ = Service.RunScript(a.Token, new(ScriptKeys.AbandonMatch, new Dictionary<string, string> { ["MatchID"] = m.MatchId })).Value;
        numbers.Add(Get(a, m.MatchId).TurnNumber);

        // In order: created 0, joined 0, started 1, B's turn 2, a mere read 2, A's turn 3,
        // abandoned 4. Abandoning raises the number too, although the call sends no state data.
        Assert.Equal([0, 0, 1, 2, 2, 3, 4], numbers);
    }

    [StorageFact]
    public void ATurnWithoutStateDataKeepsTheStoredState()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var m = Create(a);
        _ = Service.JoinMatch(b.Token, new(m.MatchId)).Value;
        _ = Service.StartMatch(b.Token, new(m.MatchId, [b.Id, a.Id], "start")).Value;
        _ = Submit(b, m.MatchId, "t1").Value;

        // A null state means keep what is stored, not clear it, and this holds for an ordinary
        // turn as well as for the one that completes the match.
        var kept = Service.SubmitTurn(a.Token, new(m.MatchId, null)).Value.Match;
        var done = Service.SubmitTurn(b.Token, new(m.MatchId, null, true, new Dictionary<string, string> { ["Winner"] = b.Id })).Value.Match;

        Assert.Equal(("t1", "t1", "t1"), (kept.StateData, done.StateData, Get(a, m.MatchId).StateData));
    }

    [StorageFact]
    public void ChallengeOfANamedPlayerIsReadyAndEitherListsIt()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var m = Create(a, players: [a.Id, b.Id]);

        Assert.Equal(MatchStates.Ready, m.State);
        // The challenged player finds the match in his own list without having joined or accepted
        // anything.
        var entry = Service.GetPlayerMatches(b.Token).Value.Matches.Single();
        Assert.Equal((m.MatchId, MatchStates.Ready), (entry.MatchId, entry.State));
        Assert.Equal([a.Id, b.Id], entry.Players.Select(p => p.ChilliConnectId));
        Assert.Equal(m.WaitingTimeout, entry.WaitingTimeout);
    }

    [StorageFact]
    public void ATieGivesBothPlayersTieSeasonPointsAndALossNeverGoesBelowZero()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var first = Played(a, b);
        _ = Submit(b, first.MatchId, "x", true, new() { ["Tied"] = "true", ["LastPlayerID"] = b.Id }).Value;
        var second = Played(a, b);
        _ = Submit(b, second.MatchId, "x", true, new() { ["Winner"] = b.Id, ["Loser"] = a.Id, ["LastPlayerID"] = b.Id }).Value;

        var season = Service.GetScoresForChilliConnectIds(a.Token, new(LeaderboardKeys.Season, [a.Id, b.Id])).Value.Scores;
        // The tie gives each player 5. The win then takes B to 15, while the loss takes A from 5
        // to 0 and no lower.
        Assert.Equal(5 + 10, season.Single(s => s.ChilliConnectId == b.Id).Score);
        Assert.Equal(0, season.Single(s => s.ChilliConnectId == a.Id).Score);
    }

    [StorageFact]
    public void AWinWithoutALoserPenalisesNobodyAndNamesMustBePlayers()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var outsider = NewPlayer();
        var m = Played(a, b);
        // An outcome naming someone outside the match is refused as a whole: the match stays in
        // progress and it is still B's turn, so the corrected outcome below goes through.
        Fails(Submit(b, m.MatchId, "x", true, new() { ["Winner"] = outsider.Id }), ErrorCodes.InvalidRequest);
        Assert.Equal(MatchStates.InProgress, Get(a, m.MatchId).State);

        _ = Submit(b, m.MatchId, "x", true, new() { ["Winner"] = b.Id, ["LastPlayerID"] = b.Id }).Value;
        var season = Service.GetScoresForChilliConnectIds(a.Token, new(LeaderboardKeys.Season, [a.Id, b.Id])).Value.Scores;
        // Comparing the whole list shows that A has no row at all, not even one with 0.
        Assert.Equal([(b.Id, 10L)], season.Select(s => (s.ChilliConnectId, s.Score)));
    }

    [StorageFact]
    public void FinishedMatchesLeaveTheListAfterAWeek()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var m = Started(a, b);
        _ = Submit(b, m.MatchId, "x", true, new() { ["Tied"] = "true" }).Value;
        Assert.Equal(MatchStates.Completed, Service.GetPlayerMatches(a.Token).Value.Matches.Single().State);

        // Eight days is past the week for which a finished match stays listed. It is only dropped
        // from the list: reading it by its id still works.
        Clock.Advance(TimeSpan.FromDays(8));
        Assert.Empty(Service.GetPlayerMatches(a.Token).Value.Matches);
        Assert.Equal(MatchStates.Completed, Get(a, m.MatchId).State);
    }

    [StorageFact]
    public void OnlyPlayersMayReadOrAbandonAMatch()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var m = Create(a);
        Fails(Service.GetMatch(b.Token, new(m.MatchId)), ErrorCodes.NotAPlayerOfMatch);
        Fails(Service.RunScript(b.Token, new(ScriptKeys.AbandonMatch, new Dictionary<string, string> { ["MatchID"] = m.MatchId })),
            ErrorCodes.NotAPlayerOfMatch);
        // An unknown id has a different code from an existing match the caller does not belong to.
        Fails(Service.GetMatch(a.Token, new(Guid.NewGuid().ToString())), ErrorCodes.MatchNotFound);
    }

    [StorageFact]
    public void AbandonEndsWaitingReadyAndRunningMatchesOnce()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        Dictionary<string, string> Id(Match m) => new() { ["MatchID"] = m.MatchId };
        var waiting = Create(a);
        // Naming both players makes this one Ready at once, so the three matches cover each state
        // before Completed.
        var ready = Create(a, players: [a.Id, b.Id]);
        var running = Started(a, b);

        foreach (var m in new[] { waiting, ready, running })
        {
            Assert.True(Service.RunScript(a.Token, new(ScriptKeys.AbandonMatch, Id(m))).IsSuccess);
            var after = Get(a, m.MatchId);
            Assert.Equal(MatchStates.Completed, after.State);
            Assert.Equal(a.Id, after.OutcomeData![OutcomeKeys.AbandonedBy]);
            // Completed is final: the same player's second attempt is refused, and the first has
            // already recorded who abandoned the match.
            Fails(Service.RunScript(a.Token, new(ScriptKeys.AbandonMatch, Id(m))), ErrorCodes.InvalidMatchState);
        }
    }
}
