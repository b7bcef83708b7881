/*
 * Exercises the scripts a player can run by key: sending a friend request, adding a friend on both
 * sides and nudging an opponent. Each test creates fresh players, runs scripts with one player's
 * token, then judges the outcome by the error code and by what is stored or pushed afterwards. The
 * friend tests depend on whose document a script writes: a request goes into the receiver's, a
 * two-way add into both. The nudge tests first bring a match to the point where a known player
 * owes a turn, and move the test clock to measure the wait.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.Scripts;

namespace RiziVari.Backend.Tests.Scripts;

public class ScriptTests : BackendTest
{
    /// <summary>
    /// A parameter name given twice makes `ToDictionary` throw, so each pair needs its own name.
    /// </summary>
    private static RunScriptRequest Script(string key, params (string, string)[] p) =>
        new(key, p.ToDictionary(x => x.Item1, x => x.Item2));

    [StorageTheory]
    [InlineData(ScriptKeys.SendFriendRequest)]
    [InlineData(ScriptKeys.AddFriendTwoWays)]
    public void FriendScriptsCalledWithSomeoneElsesIdFailAndChangeNothing(string key)
    {
        var me = NewPlayer();
        var victim = NewPlayer();
        var friend = NewPlayer();
        // The token is `me`'s while the parameter names `victim`: the script must compare the two
        // and not act for whoever is named.
        var error = Fails(Service.RunScript(me.Token, Script(key, ("MyChilliConnectId", victim.Id), ("FriendChilliConnectId", friend.Id))),
            ErrorCodes.ScriptCallerMismatch);
        Assert.Contains("MyChilliConnectId", error.ErrorDescription);
        // Neither the named caller nor the friend gets a document, so the check comes before any
        // write.
        Assert.Empty(Service.GetPlayerData(friend.Token, new(["Friends"])).Value.Values);
        Assert.Empty(Service.GetPlayerData(victim.Token, new(["Friends"])).Value.Values);
    }

    [StorageFact]
    public void AFriendRequestReachesTheOtherDocumentAndItsDeviceMergesOnTheNextWrite()
    {
        var me = NewPlayer();
        var friend = NewPlayer();
        var friendLock = Service.SetPlayerData(friend.Token, new("Friends", "{\"friends\":[\"X\"],\"requests\":[]}", "1")).Value.WriteLock;

        Assert.True(Service.RunScript(me.Token, Script(ScriptKeys.SendFriendRequest, ("MyChilliConnectId", me.Id), ("FriendChilliConnectId", friend.Id))).IsSuccess);
        // Sending the same request again succeeds, yet the document read below lists the sender
        // once.
        _ = Service.RunScript(me.Token, Script(ScriptKeys.SendFriendRequest, ("MyChilliConnectId", me.Id), ("FriendChilliConnectId", friend.Id))).Value;

        // `friendLock` dates from before the request, and the script's write has changed the lock,
        // so the device's write is turned down instead of erasing the request.
        var conflict = Fails(Service.SetPlayerData(friend.Token, new("Friends", "{\"friends\":[\"X\",\"Y\"],\"requests\":[]}", friendLock)),
            ErrorCodes.WriteLockConflict);
        // The conflict carries the stored value and its lock, which is all the device needs to
        // merge and retry without another read.
        var existing = Assert.IsType<Dictionary<string, string>>(conflict.ErrorData!["Existing"]);
        Assert.Equal($"{{\"friends\":[\"X\"],\"requests\":[\"{me.Id}\"]}}", existing["Value"]);
        // The merged text keeps "Y" from the device and the request from the stored document,
        // under the lock just handed back.
        Assert.True(Service.SetPlayerData(friend.Token, new("Friends", $"{{\"friends\":[\"X\",\"Y\"],\"requests\":[\"{me.Id}\"]}}", existing["WriteLock"])).IsSuccess);
    }

    [StorageFact]
    public void AddFriendTwoWaysListsEachInTheOthersFriendsAndDropsTheRequest()
    {
        var me = NewPlayer();
        var friend = NewPlayer();
        // The request is the friend's consent; it sits in `me`'s document and has to be gone from
        // there after the add.
        _ = Service.RunScript(friend.Token, Script(ScriptKeys.SendFriendRequest, ("MyChilliConnectId", friend.Id), ("FriendChilliConnectId", me.Id))).Value;

        Assert.True(Service.RunScript(me.Token, Script(ScriptKeys.AddFriendTwoWays, ("MyChilliConnectId", me.Id), ("FriendChilliConnectId", friend.Id))).IsSuccess);

        string Doc(Player p) => Service.GetPlayerData(p.Token, new(["Friends"])).Value.Values.Single().Value;
        Assert.Equal($"{{\"friends\":[\"{friend.Id}\"],\"requests\":[]}}", Doc(me));
        Assert.Equal($"{{\"friends\":[\"{me.Id}\"],\"requests\":[]}}", Doc(friend));
    }

    [StorageFact]
    public void AnUnreadableFriendsDocumentIsLeftAloneAndReported()
    {
        var me = NewPlayer();
        var friend = NewPlayer();
        // Consent is given first, so that the add fails for the unreadable document and not for a
        // missing request.
        _ = Service.RunScript(friend.Token, Script(ScriptKeys.SendFriendRequest, ("MyChilliConnectId", friend.Id), ("FriendChilliConnectId", me.Id))).Value;
        var mine = Service.GetPlayerData(me.Token, new(["Friends"])).Value.Values.Single().Value;
        // Player data is accepted as plain text, so a friends document need not be valid JSON.
        _ = Service.SetPlayerData(friend.Token, new("Friends", "not json")).Value;
        Fails(Service.RunScript(me.Token, Script(ScriptKeys.AddFriendTwoWays, ("MyChilliConnectId", me.Id), ("FriendChilliConnectId", friend.Id))),
            ErrorCodes.FriendsDocumentUnreadable);
        // The caller's own document was readable, but it must not gain a friend when the other
        // side cannot be written.
        Assert.Equal(mine, Service.GetPlayerData(me.Token, new(["Friends"])).Value.Values.Single().Value);
    }

    [StorageTheory]
    [InlineData("self")]
    [InlineData("unknown")]
    [InlineData("missing")]
    public void FriendParametersMustNameAnotherPlayer(string which)
    {
        var me = NewPlayer();
        var p = new Dictionary<string, string> { ["MyChilliConnectId"] = me.Id };
        // "missing" matches neither condition, so the friend parameter stays absent.
        if (which == "self") p["FriendChilliConnectId"] = me.Id;
        if (which == "unknown") p["FriendChilliConnectId"] = "NOSUCHPLAYER0000000000000000000";
        Fails(Service.RunScript(me.Token, new(ScriptKeys.SendFriendRequest, p)), ErrorCodes.ScriptParameterInvalid);
    }

    [StorageFact]
    public void NudgeRemindsOnlyAnOpponentWhoOwesATurn()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var stranger = NewPlayer();
        // Registered before anything happens, so the messages fetched at the end show everything
        // pushed to this phone.
        _ = Service.RegisterToken(b.Token, new("FCM", "b-phone")).Value;
        var m = Service.CreateMatch(a.Token, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [a.Id, b.Id] }).Value.Match;
        // The match exists but has not started, so `b` owes no turn yet.
        Fails(Service.RunScript(a.Token, Script(ScriptKeys.NudgePlayer, ("ToChilliConnectId", b.Id))), ErrorCodes.NothingToNudge);

        // `b` stands first in the turn order and therefore owes the opening turn.
        _ = Service.StartMatch(b.Token, new(m.MatchId, [b.Id, a.Id], "s")).Value;
        Assert.True(Service.RunScript(a.Token, Script(ScriptKeys.NudgePlayer, ("ToChilliConnectId", b.Id))).IsSuccess);
        // The stranger shares no match with `b`; then `b` himself is refused, because `a` is not
        // the one to play.
        Fails(Service.RunScript(stranger.Token, Script(ScriptKeys.NudgePlayer, ("ToChilliConnectId", b.Id))), ErrorCodes.NothingToNudge);
        Fails(Service.RunScript(b.Token, Script(ScriptKeys.NudgePlayer, ("ToChilliConnectId", a.Id))), ErrorCodes.NothingToNudge);

        // `Single` also proves that the refused nudges sent nothing.
        var message = Service.FetchPushMessages(new("FCM", "b-phone")).Value.Messages.Single();
        Assert.Equal(m.MatchId, message.Data["MatchId"]);
    }

    [StorageFact]
    public void NudgesOfOnePlayerToAnotherAreSpacedByFourHours()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var c = NewPlayer();
        // `b` owes a turn in two matches, one against each of the other players, so both have
        // grounds to nudge him.
        foreach (var (me, them) in new[] { (a, b), (c, b) })
        {
            var m = Service.CreateMatch(me.Token, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [me.Id, them.Id] }).Value.Match;
            _ = Service.StartMatch(them.Token, new(m.MatchId, [them.Id, me.Id], "s")).Value;
        }
        // One request serves both senders, since the sender is known from the token.
        var nudge = Script(ScriptKeys.NudgePlayer, ("ToChilliConnectId", b.Id));

        Assert.True(Service.RunScript(a.Token, nudge).IsSuccess);
        Fails(Service.RunScript(a.Token, nudge), ErrorCodes.NudgeTooSoon);
        // The wait is counted for each pair: `a`'s nudge does not hold back `c`.
        Assert.True(Service.RunScript(c.Token, nudge).IsSuccess);
        // At 3:59:59 the nudge is still refused, and at exactly 4:00:00 it passes. The wait runs
        // from the last nudge that went out, so the refused tries in between do not prolong it.
        Clock.Advance(TimeSpan.FromHours(4) - TimeSpan.FromSeconds(1));
        Fails(Service.RunScript(a.Token, nudge), ErrorCodes.NudgeTooSoon);
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(Service.RunScript(a.Token, nudge).IsSuccess);
    }

    [StorageFact]
    public void UnknownScriptsFail()
    {
        var me = NewPlayer();
        Fails(Service.RunScript(me.Token, new("DROPTABLES")), ErrorCodes.UnknownScript);
    }
}
