namespace RiziVari.Backend.Tests;

public class RobustnessTests : BackendTest
{
    [Fact]
    public void MissingRequestsAndFieldsAnswerErrorsInsteadOfThrowing()
    {
        var p = NewPlayer();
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

    [Fact]
    public void ASeasonTotalThatWouldOverflowIsRefusedAndKept()
    {
        var p = NewPlayer();
        _ = Service.AddScore(p.Token, new(LeaderboardKeys.Season, long.MaxValue)).Value;
        Fails(Service.AddScore(p.Token, new(LeaderboardKeys.Season, 1)), ErrorCodes.InvalidRequest);
        Assert.Equal(long.MaxValue, Service.GetScores(p.Token, new(LeaderboardKeys.Season)).Value.Scores.Single().Score);
    }

    [Fact]
    public void InputThatLooksLikeSqlIsStoredAsPlainText()
    {
        var p = NewPlayer();
        const string text = "'); DROP TABLE players; --";
        _ = Service.SetPlayerData(p.Token, new("Stats", text));
        Assert.Equal(text, Service.GetPlayerData(p.Token, new(["Stats"])).Value.Values.Single().Value);
        Fails(Service.GetMatch(p.Token, new("x'OR'1'='1")), ErrorCodes.MatchNotFound);
        Assert.True(Service.GetPlayerDetails(p.Token).IsSuccess);
    }
}
