/*
 * Runs the friend scripts through the service and reads back the stored friends documents, to pin
 * down what counts as a player's consent. One theory sets up each situation for a fresh pair of
 * players, calls the two-way add as the first of them, and compares both documents with what that
 * situation permits. The other tests cover the link token that serves as consent and a flood of
 * requests to one player. Documents are compared as exact text, so property order and spacing
 * matter.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Backend.Contracts.Scripts;

namespace RiziVari.Backend.Tests.Scripts;

/// <summary>
/// Nobody lands in another player's friends without his word, and however many players send requests, the
/// owner's own document stays his to write.
/// </summary>
public class FriendConsentTests : BackendTest
{
    /// <summary>
    /// The player passed as `me` must be the one whose token runs the script. A null token leaves
    /// the parameter out altogether, instead of sending it empty.
    /// </summary>
    private static RunScriptRequest Script(string key, Player me, Player friend, string? token = null)
    {
        var p = new Dictionary<string, string> { [ScriptKeys.MyChilliConnectId] = me.Id, [ScriptKeys.FriendChilliConnectId] = friend.Id };
        if (token is not null) p[ScriptKeys.FriendLinkToken] = token;
        return new(key, p);
    }

    /// <summary>
    /// Null means that the player has no friends document at all, which differs from a document
    /// with empty lists.
    /// </summary>
    private string? Friends(Player p) => Service.GetPlayerData(p.Token, new([PlayerDataKeys.Friends])).Value.Values.SingleOrDefault()?.Value;

    private string LinkToken(Player p) => Service.GetPlayerDetails(p.Token).Value.FriendLinkToken!;

    /// <summary>What lets the caller add the friend on both sides: how each case is set up, and whether it may.</summary>
    public static TheoryData<string, bool> Consents() => new()
    {
        { "nothing", false },
        { "the friend's request", true },
        { "a request the caller wrote into his own document", false },
        { "the friend's link token", true },
        { "the caller's own token", false },
        { "a made-up token", false },
        { "the friend's private match, joined", true },
        { "the friend's public match, joined", false },
        { "the caller's own private match, listing the friend", false },
    };

    [StorageTheory]
    [MemberData(nameof(Consents))]
    public void AddingOnBothSidesNeedsTheFriendsWord(string consent, bool allowed)
    {
        var me = NewPlayer();
        var friend = NewPlayer();
        string? token = null;
        switch (consent)
        {
            // The roles are swapped here: the friend is the sender, so the request lands in the
            // caller's document.
            case "the friend's request":
                _ = Service.RunScript(friend.Token, Script(ScriptKeys.SendFriendRequest, friend, me)).Value;
                break;
            case "a request the caller wrote into his own document":
                // This text has the shape a real request leaves behind, so the document's content
                // alone must not pass as consent.
                _ = Service.SetPlayerData(me.Token, new(PlayerDataKeys.Friends, $"{{\"friends\":[],\"requests\":[\"{friend.Id}\"]}}")).Value;
                break;
            case "the friend's link token":
                token = LinkToken(friend);
                break;
            case "the caller's own token":
                token = LinkToken(me);
                break;
            case "a made-up token":
                token = "AAAAAAAAAAAAAAAAAAAAAA";
                break;
            case "the friend's private match, joined" or "the friend's public match, joined":
                // One branch serves both match cases. `Private` follows from the case's name: "the
                // friend's private match, joined" gives true, the public one false.
                var m = Service.CreateMatch(friend.Token, new CreateMatchRequest
                {
                    MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Private = consent.Contains("private"),
                }).Value.Match;
                _ = Service.JoinMatch(me.Token, new(m.MatchId)).Value;
                break;
            case "the caller's own private match, listing the friend":
                // The friend is listed but has done nothing himself, so the match shows the
                // caller's wish and not the friend's.
                _ = Service.CreateMatch(me.Token, new CreateMatchRequest
                {
                    MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Private = true, Players = [me.Id, friend.Id],
                }).Value;
                break;
        }
        // Taken after the setup, because the self-written request has already given the caller a
        // document that a refusal must leave as it is.
        var mineBefore = Friends(me);

        var result = Service.RunScript(me.Token, Script(ScriptKeys.AddFriendTwoWays, me, friend, token));

        if (allowed)
        {
            Assert.True(result.IsSuccess, result.Error?.ToString());
            Assert.Equal($"{{\"friends\":[\"{me.Id}\"],\"requests\":[]}}", Friends(friend));
        }
        else
        {
            Fails(result, ErrorCodes.FriendAddNotAllowed);
            // A refusal must not even create an empty document for the friend.
            Assert.Null(Friends(friend));
            Assert.Equal(mineBefore, Friends(me));
        }
    }

    [StorageFact]
    public void APlayersLinkTokenStaysTheSameAndDiffersFromEveryOtherPlayers()
    {
        var a = NewPlayer();
        // A second login to the same account, to show that the link token belongs to the player
        // and not to a session.
        var again = Service.LogInUsingChilliConnect(new(a.Id, a.Secret)).Value.ConnectAccessToken;
        Assert.Matches("^[A-Za-z0-9_-]{16,32}$", LinkToken(a));
        Assert.Equal(LinkToken(a), Service.GetPlayerDetails(again).Value.FriendLinkToken);
        Assert.NotEqual(LinkToken(a), LinkToken(NewPlayer()));
    }

    [StorageFact]
    public void ManyRequestsKeepTheNewestHundredAndTheOwnersDocumentWritable()
    {
        var victim = NewPlayer();
        var friendLock = Service.SetPlayerData(victim.Token, new(PlayerDataKeys.Friends, "{\"friends\":[],\"requests\":[]}", "1")).Value.WriteLock;
        // `ToList` creates the players once; a lazy sequence would make new ones on each pass, and
        // the comparison below would fail.
        var senders = Enumerable.Range(0, 130).Select(_ => NewPlayer()).ToList();
        foreach (var sender in senders) _ = Service.RunScript(sender.Token, Script(ScriptKeys.SendFriendRequest, sender, victim)).Value;

        var stored = Service.GetPlayerData(victim.Token, new([PlayerDataKeys.Friends])).Value.Values.Single();
        var requests = System.Text.Json.JsonDocument.Parse(stored.Value).RootElement.GetProperty("requests").EnumerateArray().Select(e => e.GetString()).ToList();
        // Of 130 requests the first 30 are dropped, and the remaining 100 stay in order of
        // arrival, oldest first.
        Assert.Equal(senders.Skip(30).Select(s => s.Id), requests);
        Assert.NotEqual(friendLock, stored.WriteLock);

        // The owner's device merges and writes its list back, with a friend of its own added.
        var mine = $"{{\"friends\":[\"{senders[0].Id}\"],\"requests\":[{string.Join(",", requests.Select(r => $"\"{r}\""))}]}}";
        // With the current lock, a document holding a full hundred requests and one friend must
        // still be accepted from its owner.
        Assert.True(Service.SetPlayerData(victim.Token, new(PlayerDataKeys.Friends, mine, stored.WriteLock)).IsSuccess);
    }
}
