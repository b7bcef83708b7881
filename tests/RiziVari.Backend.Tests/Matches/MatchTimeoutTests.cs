/*
 * Drives matches past their time limits by advancing the test clock, so no real time passes. A
 * match has a waiting limit until it starts and a turn limit afterwards. Reads already report an
 * expired match as timed out, while SweepExpiredMatches writes that state to the database, which
 * is why the sweep test looks at the table directly.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;

namespace RiziVari.Backend.Tests.Matches;

public class MatchTimeoutTests : MatchTest
{
    [StorageFact]
    public void AWaitingMatchTimesOutExactlyAtItsExpiry()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var m = Create(a);

        // The waiting time is 172800 seconds, two days. At 172799 the match still waits, and one
        // second later it has expired.
        Clock.Advance(TimeSpan.FromSeconds(172800 - 1));
        Assert.Equal(MatchStates.Waiting, Get(a, m.MatchId).State);
        Clock.Advance(TimeSpan.FromSeconds(1));
        // No sweep has run, so the read itself has to notice the expiry.
        Assert.Equal(MatchStates.Timeout, Service.GetPlayerMatches(a.Token).Value.Matches.Single().State);
        Fails(Service.JoinMatch(b.Token, new(m.MatchId)), ErrorCodes.InvalidMatchState);
        Assert.False(Service.JoinAvailableMatch(b.Token, new(Type, null, true)).Value.Success);
    }

    [StorageFact]
    public void EachSubmittedTurnRestartsTheTurnClock()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var m = Started(a, b);

        Clock.Advance(TimeSpan.FromSeconds(345600 - 1));
        Assert.True(Submit(b, m.MatchId, "t").IsSuccess);
        // Almost eight days have passed since the start, yet only 345599 of the 345600 seconds
        // allowed for A's turn. Without a restart at B's turn the match would be over.
        Clock.Advance(TimeSpan.FromSeconds(345600 - 1));
        Assert.Equal(MatchStates.InProgress, Get(a, m.MatchId).State);
        Clock.Advance(TimeSpan.FromSeconds(1));

        var timedOut = Get(a, m.MatchId);
        Assert.Equal(MatchStates.Timeout, timedOut.State);
        Assert.False(timedOut.CanSubmitTurn);
        Assert.Null(timedOut.CurrentTurn);
        Fails(Submit(a, m.MatchId, "late"), ErrorCodes.InvalidMatchState);
    }

    /// <summary>The sweep that a shared database runs on a schedule moves the timed-out matches in the database itself, and only those.</summary>
    [StorageFact]
    public void TheSweepMovesEveryTimedOutMatchToTimeout()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var waiting = Create(a);
        var running = Started(a, b);
        // Three days lie between the two-day waiting limit and the four-day turn limit, so only
        // the first match has expired.
        Clock.Advance(TimeSpan.FromDays(3));

        Service.SweepExpiredMatches();

        // Reads the column straight from the table; going through the service could report a
        // timeout that was never stored.
        string Stored(string column, Match m) => Convert.ToString(Db.Scalar($"SELECT {column} FROM matches WHERE id = '{m.MatchId}'"),
            System.Globalization.CultureInfo.InvariantCulture)!;
        // The finish date is the moment of expiry, two days after Start, and not the time of the
        // sweep a day later.
        Assert.Equal((MatchStates.Timeout, Start.AddSeconds(172800).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (Stored("state", waiting), Stored("date_finished", waiting)));
        Assert.Equal(MatchStates.InProgress, Stored("state", running));
    }

    [StorageFact]
    public void DevelopmentTypesUseTheirShortTimeOuts()
    {
        var a = NewPlayer();
        var m = Service.CreateMatch(a.Token, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatchDevelopment }).Value.Match;
        // Five minutes in place of the two days of the ordinary type, though the request gives no
        // timeout.
        Assert.Equal(new MatchTimeout(300, Start.AddSeconds(300)), m.WaitingTimeout);
        Clock.Advance(TimeSpan.FromSeconds(300));
        Assert.Equal(MatchStates.Timeout, Get(a, m.MatchId).State);
    }
}
