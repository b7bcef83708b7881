/*
 * Follows a friend request from FriendsManager to the other player's stored document. The game's
 * client runs over an in-process transport wrapped in ScriptCounter, which counts script calls,
 * while the tests use the same BackendService directly to create the other player and read his
 * document. SignIn must come before sending, because requests go out as the signed-in player.
 * Sending is asynchronous, so tests pump until the document names the sender.
 */
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Friends;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.TestSupport;

namespace RiziVari.Game.Tests.Online;

/// <summary>Friend requests reach the other player's document through the backend, sent as the signed-in player.</summary>
public sealed class FriendRequestTests : OnlineTest
{
    private readonly BackendClient client;
    private readonly BackendService service;
    /// <summary>
    /// Raised with Interlocked and read with Volatile, so the count holds even when the transport
    /// is called off the test's thread.
    /// </summary>
    private int scripts;

    /// <summary>
    /// Passes calls through unchanged and compares the operation by reference, so other traffic
    /// such as login or data reads does not add to the count.
    /// </summary>
    private sealed class ScriptCounter(IBackendTransport inner, Action counted) : IBackendTransport
    {
        public BackendResult<TResponse> Call<TRequest, TResponse>(BackendOperation<TRequest, TResponse> operation, string? sessionToken, TRequest request)
            where TResponse : class
        {
            if (ReferenceEquals(operation, BackendOperations.RunScript)) counted();
            return inner.Call(operation, sessionToken, request);
        }

        public void Dispose() => inner.Dispose();
    }

    public FriendRequestTests()
    {
        GameBoot.Popups();
        service = new BackendService(DatabasePath, options: FastOptions);
        client = new BackendClient(new ScriptCounter(new InProcessBackendTransport(service), () => Interlocked.Increment(ref scripts)), Queue);
        Own(client);
        ChilliConnectManager.ChilliConnect = client;
    }

    public override void Dispose()
    {
        ContentDatabase.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Creates a player on the service itself, outside the game's client. The game's session stays
    /// with the device's own player, and the returned token lets a test read this player's private
    /// document.
    /// </summary>
    private (string Id, string Token) Player()
    {
        var created = service.CreatePlayer(new CreatePlayerRequest()).Value;
        var login = service.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(created.ChilliConnectId, created.ChilliConnectSecret)).Value;
        return (login.ChilliConnectId, login.ConnectAccessToken);
    }

    /// <summary>The device's own player, signed in through the game's client.</summary>
    private string SignIn()
    {
        var created = Call<CreatePlayerRequest, CreatePlayerResponse>(client.PlayerAccounts.CreatePlayer, new CreatePlayerRequest());
        Call<LogInUsingChilliConnectRequest, LoginResponse>(client.PlayerAccounts.LogInUsingChilliConnect,
            new LogInUsingChilliConnectRequest(created.ChilliConnectId, created.ChilliConnectSecret));
        ChilliConnectManager.CompleteLogin(created.ChilliConnectId);
        return created.ChilliConnectId;
    }

    /// <summary>
    /// Null when the player has no friends document yet, which is why the waiting loops test for a
    /// document before looking inside it.
    /// </summary>
    private string? Friends((string Id, string Token) player) =>
        service.GetPlayerData(player.Token, new GetPlayerDataRequest([PlayerDataKeys.Friends])).Value.Values.SingleOrDefault()?.Value;

    [Fact]
    public void AddingAFriendWhoIsAlreadyOneSaysSoAndStillSendsTheRequest()
    {
        var me = SignIn();
        var other = Player();
        // Puts the friend in the local list without any request, so the request seen later can
        // only come from the next call.
        FriendsManager.AddFriendInternal(other.Id);

        FriendsManager.AddFriendAndSendFriendRequest(other.Id);
        var popup = Assert.Single(SceneObject.FindAll<UniversalPopup>());
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_ERROR_ADD_ALREADY_A_FRIEND", [RiziVariPlayerManager.GetRiziVariPlayer(other.Id).DisplayName]), popup.message!.Text);
        PumpUntil(() => Friends(other) is { } doc && doc.Contains(me));
        // The sender stands under requests and not under friends: the other player has still to
        // accept. In this raw string the double braces insert the id, and the single ones are
        // plain JSON.
        Assert.Equal($$"""{"friends":[],"requests":["{{me}}"]}""", Friends(other));
    }

    [Theory]
    [InlineData("self")]
    [InlineData("automaton_rosa")]
    [InlineData("not a player id")]
    public void NoRequestGoesToABotOneselfOrABadId(string target)
    {
        var me = SignIn();
        // "self" is swapped for the real id here, since the player does not exist yet when the
        // test data is written.
        FriendsManager.SendFriendRequest(target == "self" ? me : target);
        // A real player's request after it: once it has arrived, anything sent before it has been counted too.
        var real = Player();
        FriendsManager.SendFriendRequest(real.Id);
        PumpUntil(() => Friends(real) is { } doc && doc.Contains(me));
        // Exactly one script ran, the real player's. A request to the refused target would have
        // made it two.
        Assert.Equal(1, Volatile.Read(ref scripts));
    }
}
