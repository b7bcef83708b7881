/*
 * Follows push messages from a submitted turn to the device that fetches them. RegisterToken ties
 * a device token to one player, SubmitTurn queues a message for the opponent's tokens, and
 * FetchPushMessages hands out what waits for a token and removes it. Tests must keep to the turn
 * order given to StartMatch, since a message is expected only after an accepted turn.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.Push;

namespace RiziVari.Backend.Tests.Push;

public class PushTests : BackendTest
{
    [StorageFact]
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
            // Both devices get their own copy: fetching on the phone does not take the message
            // from the tablet.
            var message = Service.FetchPushMessages(new("FCM", device)).Value.Messages.Single();
            Assert.Equal((PushServices.NewTurnChannel, m.MatchId), (message.Channel, message.Data["MatchId"]));
            // A second fetch finds nothing, as the first one consumed the message.
            Assert.Empty(Service.FetchPushMessages(new("FCM", device)).Value.Messages);
        }
    }

    [StorageFact]
    public void ATokenMovesToTheLatestRegistrantAndLeavesThePreviousOnesMessagesBehind()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var c = NewPlayer();
        _ = Service.RegisterToken(a.Token, new("FCM", "shared")).Value;
        Fails(Service.UnregisterToken(a.Token, new("FCM", "")), ErrorCodes.InvalidPushToken);
        var ab = Service.CreateMatch(a.Token, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [a.Id, b.Id] }).Value.Match;
        _ = Service.StartMatch(b.Token, new(ab.MatchId, [b.Id, a.Id], "s")).Value;
        // Leaves a message for A waiting on the shared token, which the change of owner below must
        // not pass on.
        _ = Service.SubmitTurn(b.Token, new(ab.MatchId, "t")).Value;

        // C signs in on the device: the token is his now, and A's waiting message is not handed to him.
        Assert.True(Service.RegisterToken(c.Token, new("FCM", "shared")).IsSuccess);
        Assert.Empty(Service.FetchPushMessages(new("FCM", "shared")).Value.Messages);
        // A has to move before B can move again, and B's second turn is the one that would notify
        // A. A no longer holds a token, so nothing may arrive on the shared device.
        _ = Service.SubmitTurn(a.Token, new(ab.MatchId, "u")).Value;
        _ = Service.SubmitTurn(b.Token, new(ab.MatchId, "v")).Value;
        Assert.Empty(Service.FetchPushMessages(new("FCM", "shared")).Value.Messages);

        var cb = Service.CreateMatch(c.Token, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [c.Id, b.Id] }).Value.Match;
        _ = Service.StartMatch(b.Token, new(cb.MatchId, [b.Id, c.Id], "s")).Value;
        _ = Service.SubmitTurn(b.Token, new(cb.MatchId, "t")).Value;
        // A's withdrawal of a token he no longer holds changes nothing; C's own does.
        Assert.True(Service.UnregisterToken(a.Token, new("FCM", "shared")).IsSuccess);
        // The message for C survived A's call, so withdrawing a token checks who holds it.
        Assert.Equal(cb.MatchId, Service.FetchPushMessages(new("FCM", "shared")).Value.Messages.Single().Data["MatchId"]);
        _ = Service.UnregisterToken(c.Token, new("FCM", "shared")).Value;
        // The same pattern for C: his turn lets B move, and B's turn would have reached the device
        // had C not withdrawn the token.
        _ = Service.SubmitTurn(c.Token, new(cb.MatchId, "u")).Value;
        _ = Service.SubmitTurn(b.Token, new(cb.MatchId, "v")).Value;
        Assert.Empty(Service.FetchPushMessages(new("FCM", "shared")).Value.Messages);
    }
}
