/*
 * Sends the service input that a well-behaved client would not send: nulls, a sum past the range
 * of long, SQL fragments and broken Unicode. The rule throughout is that bad input comes back as
 * an error result, not an exception, and leaves the stored data as it was. Text that is merely
 * unusual, such as SQL or a valid surrogate pair, must instead be stored and read back unchanged.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.Scripts;

namespace RiziVari.Backend.Tests;

public class RobustnessTests : BackendTest
{
    [StorageFact]
    public void MissingRequestsAndFieldsAnswerErrorsInsteadOfThrowing()
    {
        var p = NewPlayer();
        // The null-forgiving operator only quiets the compiler, so a real null reaches the
        // service. The code depends on the call: a missing write request counts as a key that is
        // not allowed, and a missing login as wrong credentials.
        Fails(Service.SetPlayerData(p.Token, null!), ErrorCodes.PlayerDataKeyNotAllowed);
        Fails(Service.SetPlayerData(p.Token, new("Stats", null!)), ErrorCodes.InvalidRequest);
        Fails(Service.GetPlayerData(p.Token, new(null!)), ErrorCodes.InvalidRequest);
        Fails(Service.CreateMatch(p.Token, null!), ErrorCodes.InvalidRequest);
        Fails(Service.SubmitTurn(p.Token, new(null!, "x")), ErrorCodes.InvalidRequest);
        Fails(Service.RunScript(p.Token, null!), ErrorCodes.InvalidRequest);
        Fails(Service.LogInUsingEmail(null!), ErrorCodes.InvalidRequest);
        Fails(Service.LogInUsingChilliConnect(null!), ErrorCodes.InvalidCredentials);
        Fails(Service.AddCurrencyBalance(p.Token, null!), ErrorCodes.InvalidRequest);
    }

    [StorageFact]
    public void ASeasonTotalThatWouldOverflowIsRefusedAndKept()
    {
        // Only a host that lifts the bound on one post can get near the end of the range.
        var service = NewService(Options with { MaxSeasonPointsPerPost = long.MaxValue });
        // The player is made through the same service that has the raised bound, as the later
        // calls use his token there.
        var p = NewPlayer(service: service);
        _ = service.AddScore(p.Token, new(LeaderboardKeys.Season, long.MaxValue)).Value;
        // The total already stands at long.MaxValue, so one more point would wrap to a negative
        // number if it were added unchecked.
        Fails(service.AddScore(p.Token, new(LeaderboardKeys.Season, 1)), ErrorCodes.InvalidRequest);
        Assert.Equal(long.MaxValue, service.GetScores(p.Token, new(LeaderboardKeys.Season)).Value.Scores.Single().Score);
    }

    [StorageFact]
    public void InputThatLooksLikeSqlIsStoredAsPlainText()
    {
        var p = NewPlayer();
        const string text = "'); DROP TABLE players; --";
        _ = Service.SetPlayerData(p.Token, new("Stats", text));
        Assert.Equal(text, Service.GetPlayerData(p.Token, new(["Stats"])).Value.Values.Single().Value);
        // Had the quotes ended the literal, the condition would be true for each row and some
        // match could be returned; as plain text it is just an unknown id.
        Fails(Service.GetMatch(p.Token, new("x'OR'1'='1")), ErrorCodes.MatchNotFound);
        // Reading the player's details shows that his data is still there after the DROP TABLE
        // text was stored.
        Assert.True(Service.GetPlayerDetails(p.Token).IsSuccess);
    }

    /// <summary>Each write with a lone surrogate in its text: stored, it would read back as U+FFFD.</summary>
    public static TheoryData<string> SurrogateWrites() => ["player data", "write lock", "state data", "property", "outcome", "score data", "password", "script parameter", "query"];

    [StorageTheory]
    [MemberData(nameof(SurrogateWrites))]
    public void TextWithALoneSurrogateIsRefusedAndNothingIsStored(string write)
    {
        const string bad = "golf\ud800club";
        var text = System.Text.RegularExpressions.Regex.Unescape(bad);
        var p = NewPlayer();
        var q = NewPlayer();
        var m = Service.CreateMatch(p.Token, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [p.Id, q.Id] }).Value.Match;
        // P is first in the turn order, so his turns below can be refused only for their text.
        _ = Service.StartMatch(q.Token, new(m.MatchId, [p.Id, q.Id], "s")).Value;

        // Each arm performs one write. The last arm handles "query" and also catches names without
        // an arm of their own, so a new entry in SurrogateWrites needs its own arm here or it
        // would silently test the query again.
        var error = write switch
        {
            "player data" => Service.SetPlayerData(p.Token, new("Stats", text)).Error,
            "write lock" => Service.SetPlayerData(p.Token, new("Stats", "v", text)).Error,
            "state data" => Service.SubmitTurn(p.Token, new(m.MatchId, text)).Error,
            "property" => Service.CreateMatch(p.Token, new CreateMatchRequest
            {
                MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Properties = new Dictionary<string, string> { ["World"] = text },
            }).Error,
            "outcome" => Service.SubmitTurn(p.Token, new(m.MatchId, "s", true, new Dictionary<string, string> { ["Tied"] = text })).Error,
            "score data" => Service.AddScore(p.Token, new(LeaderboardKeys.DailyCup, 5, text)).Error,
            "password" => Service.SetPlayerDetails(p.Token, new SetPlayerDetailsRequest { Email = "a@example.com", Password = text + "123" }).Error,
            "script parameter" => Service.RunScript(p.Token, new(ScriptKeys.NudgePlayer, new Dictionary<string, string> { ["ToChilliConnectId"] = text })).Error,
            _ => Service.JoinAvailableMatch(p.Token, new(MatchTypeKeys.UnrankedVsMatch, [$"Properties.World = \"{text}\""])).Error,
        };

        Assert.NotNull(error);
        // Script parameters may be reported with their own error code, so either of the two is
        // accepted.
        Assert.Contains(error.ErrorCode, new[] { ErrorCodes.InvalidRequest, ErrorCodes.ScriptParameterInvalid });
        Assert.Empty(Service.GetPlayerData(p.Token, new(["Stats"])).Value.Values);
        // Turn 1 with state "s" is what StartMatch left, so neither the bad state nor the bad
        // outcome took a turn.
        Assert.Equal((1, "s"), (Service.GetMatch(p.Token, new(m.MatchId)).Value.Match.TurnNumber, Service.GetMatch(p.Token, new(m.MatchId)).Value.Match.StateData));
        Assert.Empty(Service.GetScores(p.Token, new(LeaderboardKeys.DailyCup)).Value.Scores);
        // The email in the refused request was valid, yet it is not stored: one bad field rejects
        // the whole change.
        Assert.Equal("", Service.GetPlayerDetails(p.Token).Value.Email);
    }

    [StorageFact]
    public void APairedSurrogateIsKeptExactly()
    {
        var p = NewPlayer();
        // U+1F3CC takes two chars in a .NET string, D83C and DFCC. A check that refused surrogates
        // one by one would wrongly reject it.
        _ = Service.SetPlayerData(p.Token, new("Goals", "\U0001F3CC")).Value;
        Assert.Equal("\U0001F3CC", Service.GetPlayerData(p.Token, new(["Goals"])).Value.Values.Single().Value);
    }
}
