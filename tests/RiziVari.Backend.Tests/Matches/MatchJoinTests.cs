/*
 * Covers the ways into a match, namely creating one, searching for an open one, joining by id and
 * starting, and above all what each of them refuses. A search that finds nothing is still a
 * successful answer with Success false and no match, whereas joining by id or starting fails with
 * an error code. Several tests make refused calls first and a valid one last, which shows that the
 * refusals changed nothing.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;

namespace RiziVari.Backend.Tests.Matches;

public class MatchJoinTests : MatchTest
{
    [StorageFact]
    public void TheCallerIsNeverJoinedToItsOwnMatch()
    {
        var a = NewPlayer();
        var m = Create(a);
        // The caller's own match is the only open one, so even the widest search, with fallback,
        // has to come back empty.
        var search = Service.JoinAvailableMatch(a.Token, new(Type, [WorldQuery], FallbackToAny: true)).Value;
        Assert.False(search.Success);
        Assert.Null(search.Match);
        Fails(Service.JoinMatch(a.Token, new(m.MatchId)), ErrorCodes.AlreadyInMatch);
    }

    [StorageFact]
    public void JoiningTwiceAnswers15019AndAFullMatchCannotBeJoined()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var c = NewPlayer();
        var m = Create(a);
        _ = Service.JoinMatch(b.Token, new(m.MatchId)).Value;

        // The match is already full here, yet B is told of being in it: that check takes
        // precedence over the state, which is what refuses C.
        Fails(Service.JoinMatch(b.Token, new(m.MatchId)), ErrorCodes.AlreadyInMatch);
        Fails(Service.JoinMatch(c.Token, new(m.MatchId)), ErrorCodes.InvalidMatchState);
        Fails(Service.JoinMatch(c.Token, new(Guid.NewGuid().ToString())), ErrorCodes.MatchNotFound);
    }

    [StorageFact]
    public void SearchMatchesPropertiesAndFallsBackToAnyOnlyWhenAsked()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var desert = Create(a, world: "DesertPyramids");

        Assert.False(Service.JoinAvailableMatch(b.Token, new(Type, [WorldQuery])).Value.Success);
        // The fallback drops the property conditions but not the match type, so a match of another
        // type is still not offered.
        Assert.False(Service.JoinAvailableMatch(b.Token, new(MatchTypeKeys.UnrankedVsMatchDevelopment, [WorldQuery], true)).Value.Success);
        var fallback = Service.JoinAvailableMatch(b.Token, new(Type, [WorldQuery], FallbackToAny: true)).Value;
        Assert.Equal(desert.MatchId, fallback.Match!.MatchId);
    }

    [StorageFact]
    public void SearchPrefersTheOldestMatchingOpenMatch()
    {
        var a = NewPlayer();
        var c = NewPlayer();
        var b = NewPlayer();
        // The oldest match has another world and must be passed over despite its age. Of the two
        // that fit, the one created a second earlier wins.
        Create(a, world: "Halloween");
        Clock.Advance(TimeSpan.FromSeconds(1));
        var older = Create(a);
        Clock.Advance(TimeSpan.FromSeconds(1));
        Create(c);

        Assert.Equal(older.MatchId, Service.JoinAvailableMatch(b.Token, new(Type, [WorldQuery])).Value.Match!.MatchId);
    }

    [StorageFact]
    public void PrivateMatchesAreJoinedOnlyByTheirId()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var m = Create(a, isPrivate: true);
        // With no conditions and the fallback on, only the private flag can keep this match out of
        // the result.
        Assert.False(Service.JoinAvailableMatch(b.Token, new(Type, null, FallbackToAny: true)).Value.Success);
        Assert.Equal(MatchStates.Ready, Service.JoinMatch(b.Token, new(m.MatchId)).Value.Match.State);
    }

    /// <summary>
    /// The cases lack the Properties prefix, lack the quotes round the value, or carry an extra
    /// condition after it. No match exists here, so the error comes from the query itself, and a
    /// query that cannot be read is not treated as one that finds nothing.
    /// </summary>
    [StorageTheory]
    [InlineData("World = \"Pirates\"")]
    [InlineData("Properties.World = Pirates")]
    [InlineData("Properties.World = \"x\" OR 1=1")]
    public void MalformedQueriesAreRefused(string query)
    {
        var b = NewPlayer();
        Fails(Service.JoinAvailableMatch(b.Token, new(Type, [query])), ErrorCodes.InvalidRequest);
    }

    [StorageFact]
    public void StartNeedsAReadyMatchAPlayerAndAFullTurnOrder()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var outsider = NewPlayer();
        var m = Create(a);
        // With one player the match is still Waiting, and the state alone refuses the start.
        Fails(Service.StartMatch(a.Token, new(m.MatchId, [a.Id], null)), ErrorCodes.InvalidMatchState);
        _ = Service.JoinMatch(b.Token, new(m.MatchId)).Value;

        Fails(Service.StartMatch(outsider.Token, new(m.MatchId, [a.Id, b.Id], null)), ErrorCodes.NotAPlayerOfMatch);
        // The turn order has to name each player of the match exactly once: a missing list, a
        // repeated player and an outsider are refused alike.
        Fails(Service.StartMatch(b.Token, new(m.MatchId, null, null)), ErrorCodes.InvalidRequest);
        Fails(Service.StartMatch(b.Token, new(m.MatchId, [b.Id, b.Id], null)), ErrorCodes.InvalidRequest);
        Fails(Service.StartMatch(b.Token, new(m.MatchId, [b.Id, outsider.Id], null)), ErrorCodes.InvalidRequest);
        Assert.True(Service.StartMatch(b.Token, new(m.MatchId, [b.Id, a.Id], null)).IsSuccess);
        // The same call that just succeeded now fails, because the match is no longer Ready.
        Fails(Service.StartMatch(b.Token, new(m.MatchId, [b.Id, a.Id], null)), ErrorCodes.InvalidMatchState);
    }

    [StorageFact]
    public void CreateRefusesWhatItCannotHonour()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        // Gives a valid request each time, and each case below changes one property of it, so a
        // refusal can be put down to that property.
        CreateMatchRequest Request() => new() { MatchTypeKey = Type, Players = [a.Id] };

        Fails(Service.CreateMatch(a.Token, Request() with { MatchTypeKey = "RANKED" }), ErrorCodes.UnknownMatchType);
        Fails(Service.CreateMatch(a.Token, Request() with { TurnType = TurnTypes.Parallel }), ErrorCodes.UnsupportedMatchSetting);
        // The caller must be among the listed players; a match cannot be created for others only.
        Fails(Service.CreateMatch(a.Token, Request() with { Players = [b.Id] }), ErrorCodes.InvalidRequest);
        Fails(Service.CreateMatch(a.Token, Request() with { Players = [a.Id, "NOSUCHPLAYER"] }), ErrorCodes.InvalidRequest);
        Fails(Service.CreateMatch(a.Token, Request() with { StateData = new string('x', Limits.MatchStateDataChars + 1) }),
            ErrorCodes.InvalidRequest);
        // None of the refused requests may leave a match behind.
        Assert.Empty(Service.GetPlayerMatches(a.Token).Value.Matches);
    }

    [StorageFact]
    public void AutoStartBeginsPlayWhenTheMatchFills()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        // Only the creator is listed, so the second player comes in by his own call, and that is
        // enough for AutoStart to begin play without a separate start. The creator then has the
        // first turn.
        var m = Service.CreateMatch(a.Token, new CreateMatchRequest
        {
            MatchTypeKey = Type, AutoStart = true, TurnOrderType = TurnOrderTypes.Ordered, Players = [a.Id],
        }).Value.Match;
        var joined = Service.JoinMatch(b.Token, new(m.MatchId)).Value.Match;

        Assert.Equal((MatchStates.InProgress, 1), (joined.State, joined.TurnNumber));
        Assert.True(Get(a, m.MatchId).CanSubmitTurn);
    }
}
