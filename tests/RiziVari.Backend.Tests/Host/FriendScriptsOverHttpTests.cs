/*
 * Runs the two friend scripts over HTTP with a caller id that does or does not belong to the
 * session, then reads the friend lists to see who was added. Script builds the request and
 * FriendsOf reads a player's stored list with that player's own token.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Backend.Contracts.Scripts;

namespace RiziVari.Backend.Tests.Host;

/// <summary>Friend scripts through the host act for the session's player only, whatever id the request names.</summary>
[TestKind(TestKind.ProcessAndHttp)]
public class FriendScriptsOverHttpTests
{
    /// <summary>
    /// The caller's id travels as a script parameter, apart from the session token, which is what
    /// lets a test name another player.
    /// </summary>
    private static string Script(string key, string myId, string friendId) => RunningHost.Json(new RunScriptRequest(key,
        new Dictionary<string, string> { [ScriptKeys.MyChilliConnectId] = myId, [ScriptKeys.FriendChilliConnectId] = friendId }));

    /// <summary>
    /// Null means that nothing has been stored under the Friends key yet.
    /// </summary>
    private static string? FriendsOf(RunningHost host, string token) =>
        host.Call<GetPlayerDataResponse>("GetPlayerData", RunningHost.Json(new GetPlayerDataRequest([PlayerDataKeys.Friends])), token)
            .Body!.Values.SingleOrDefault()?.Value;

    [StorageTheory]
    [InlineData(ScriptKeys.SendFriendRequest)]
    [InlineData(ScriptKeys.AddFriendTwoWays)]
    public void AnotherPlayersIdIsRefusedAndTheCallersOwnIsServed(string key)
    {
        using var host = RunningHost.Start();
        var me = host.NewPlayer();
        var victim = host.NewPlayer();
        var friend = host.NewPlayer();

        var refused = host.Call<RunScriptResponse>("RunScript", Script(key, victim.Id, friend.Id), me.Token);
        Assert.Equal(ErrorCodes.ScriptCallerMismatch, refused.Error?.ErrorCode);
        Assert.NotEqual(200, refused.Status);
        // Neither the friend nor the named player may have gained a list from the refused call.
        Assert.Null(FriendsOf(host, friend.Token));
        Assert.Null(FriendsOf(host, victim.Token));

        // No session at all: nothing runs either.
        Assert.Equal(401, host.Call<RunScriptResponse>("RunScript", Script(key, me.Id, friend.Id)).Status);

        // A two-way add answers the friend's own request.
        if (key == ScriptKeys.AddFriendTwoWays)
            Assert.Equal(200, host.Call<RunScriptResponse>("RunScript", Script(ScriptKeys.SendFriendRequest, friend.Id, me.Id), friend.Token).Status);
        Assert.Equal(200, host.Call<RunScriptResponse>("RunScript", Script(key, me.Id, friend.Id), me.Token).Status);
        // The friend's list must name the session's player and hold no trace of the id from the
        // refused call.
        var theirs = FriendsOf(host, friend.Token)!;
        Assert.Contains(me.Id, theirs);
        Assert.DoesNotContain(victim.Id, theirs);
    }
}
