namespace RiziVari.Backend.Tests.Push;

public class PushTests : BackendTest
{
    [Fact]
    public void AfterEachTurnTheOpponentsRegisteredDevicesGetAPush()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        _ = Service.RegisterToken(a.Token, new("FCM", "a-phone")).Value;
        _ = Service.RegisterToken(a.Token, new("FCM", "a-tablet")).Value;
        var m = Service.CreateMatch(a.Token, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [a.Id, b.Id] }).Value.Match;
        _ = Service.StartMatch(b.Token, new(m.MatchId, [b.Id, a.Id], "s")).Value;

        _ = Service.SubmitTurn(b.Token, new(m.MatchId, "t")).Value;

        foreach (var device in new[] { "a-phone", "a-tablet" })
        {
            var message = Service.FetchPushMessages(new("FCM", device)).Value.Messages.Single();
            Assert.Equal((PushServices.NewTurnChannel, m.MatchId), (message.Channel, message.Data["MatchId"]));
            Assert.Empty(Service.FetchPushMessages(new("FCM", device)).Value.Messages);
        }
    }

    [Fact]
    public void ATokenStaysItsRegistrantsUntilHeWithdrawsIt()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var c = NewPlayer();
        _ = Service.RegisterToken(a.Token, new("FCM", "shared")).Value;
        Fails(Service.RegisterToken(c.Token, new("FCM", "shared")), ErrorCodes.PushTokenOwnedByOtherPlayer);
        Fails(Service.UnregisterToken(a.Token, new("FCM", "")), ErrorCodes.InvalidPushToken);

        var m = Service.CreateMatch(a.Token, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [a.Id, b.Id] }).Value.Match;
        _ = Service.StartMatch(b.Token, new(m.MatchId, [b.Id, a.Id], "s")).Value;
        _ = Service.SubmitTurn(b.Token, new(m.MatchId, "t")).Value;
        // Another player's withdrawal neither removes the token nor empties its queue.
        Assert.True(Service.UnregisterToken(c.Token, new("FCM", "shared")).IsSuccess);
        Assert.Single(Service.FetchPushMessages(new("FCM", "shared")).Value.Messages);

        _ = Service.UnregisterToken(a.Token, new("FCM", "shared")).Value;
        _ = Service.RegisterToken(c.Token, new("FCM", "shared")).Value;
        _ = Service.SubmitTurn(a.Token, new(m.MatchId, "u")).Value;
        _ = Service.SubmitTurn(b.Token, new(m.MatchId, "v")).Value;
        Assert.Empty(Service.FetchPushMessages(new("FCM", "shared")).Value.Messages);
    }
}
