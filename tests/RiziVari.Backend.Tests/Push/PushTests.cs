namespace RiziVari.Backend.Tests.Push;

public class PushTests : BackendTest
{
    [Fact]
    public void AfterEachTurnTheOpponentsRegisteredDevicesGetAPush()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        Service.RegisterToken(a.Token, new("FCM", "a-phone")).Value.ToString();
        Service.RegisterToken(a.Token, new("FCM", "a-tablet")).Value.ToString();
        var m = Service.CreateMatch(a.Token, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [a.Id, b.Id] }).Value.Match;
        Service.StartMatch(b.Token, new(m.MatchId, [b.Id, a.Id], "s")).Value.ToString();

        Service.SubmitTurn(b.Token, new(m.MatchId, "t")).Value.ToString();

        foreach (var device in new[] { "a-phone", "a-tablet" })
        {
            var message = Service.FetchPushMessages(new("FCM", device)).Value.Messages.Single();
            Assert.Equal((PushServices.NewTurnChannel, m.MatchId), (message.Channel, message.Data["MatchId"]));
            Assert.Empty(Service.FetchPushMessages(new("FCM", device)).Value.Messages);
        }
    }

    [Fact]
    public void UnregisteredAndReassignedTokensStopReceivingTheOldPlayersMessages()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var c = NewPlayer();
        Service.RegisterToken(a.Token, new("FCM", "shared")).Value.ToString();
        Service.RegisterToken(c.Token, new("FCM", "shared")).Value.ToString();
        Fails(Service.UnregisterToken(a.Token, new("FCM", "")), ErrorCodes.InvalidPushToken);

        var m = Service.CreateMatch(a.Token, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [a.Id, b.Id] }).Value.Match;
        Service.StartMatch(b.Token, new(m.MatchId, [b.Id, a.Id], "s")).Value.ToString();
        Service.SubmitTurn(b.Token, new(m.MatchId, "t")).Value.ToString();
        Assert.Empty(Service.FetchPushMessages(new("FCM", "shared")).Value.Messages);

        Service.RegisterToken(a.Token, new("FCM", "mine")).Value.ToString();
        Service.UnregisterToken(a.Token, new("FCM", "mine")).Value.ToString();
        Service.SubmitTurn(a.Token, new(m.MatchId, "u")).Value.ToString();
        Service.SubmitTurn(b.Token, new(m.MatchId, "v")).Value.ToString();
        Assert.Empty(Service.FetchPushMessages(new("FCM", "mine")).Value.Messages);
    }
}
