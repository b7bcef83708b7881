using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Game.Online.Friends;
using RiziVari.Game.Online.Links;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Tests.Online;

/// <summary>
/// The two ways the game adds a player on both sides still go through now that the backend wants that player's
/// word: his shared add-friend link, and his challenge joined by its link.
/// </summary>
public class FriendLinkFlowTests : OnlineTest
{
    private BackendService service = null!;

    private sealed record Account(string Id, string Secret, string Token);

    private Account Player()
    {
        service ??= new BackendService(DatabasePath, options: FastOptions);
        var created = service.CreatePlayer(new CreatePlayerRequest()).Value;
        var login = service.LogInUsingChilliConnect(new(created.ChilliConnectId, created.ChilliConnectSecret)).Value;
        return new(created.ChilliConnectId, created.ChilliConnectSecret, login.ConnectAccessToken);
    }

    /// <summary>Signs the game in as the player on a client of its own, with the details the login fetches.</summary>
    private void PlayAs(Account player)
    {
        var client = NewClient();
        _ = Call<LogInUsingChilliConnectRequest, LoginResponse>(client.PlayerAccounts.LogInUsingChilliConnect, new(player.Id, player.Secret));
        ChilliConnectManager.ChilliConnect = client;
        ChilliConnectManager.CompleteLogin(player.Id);
        ChilliConnectManager.FriendLinkToken = service.GetPlayerDetails(player.Token).Value.FriendLinkToken!;
        LocalPlayer.profileData.chilliConnectId = player.Id;
    }

    private void Flush() =>
        Call<Empty, GetPlayerDetailsResponse>(ChilliConnectManager.ChilliConnect!.PlayerAccounts.GetPlayerDetails, Empty.Value);

    private string FriendsOf(Account player) =>
        service.GetPlayerData(player.Token, new([PlayerDataKeys.Friends])).Value.Values.SingleOrDefault()?.Value ?? "";

    [Fact]
    public void ASharedAddFriendLinkAddsItsSenderOnBothSides()
    {
        var ann = Player();
        var bob = Player();
        PlayAs(ann);
        string? shared = null;
        UiSystem.ClipboardSet = text => shared = text;
        FriendsManager.ShareAddFriendLink();
        var link = shared!.Split(' ', '\n').Single(w => w.StartsWith(DeepLinkManager.landingPageBase, StringComparison.Ordinal));

        // Bob's game opens the link at launch and runs it once he is signed in and agreed.
        ChilliConnectManager.CompleteLogout();
        DeepLinkManager.HandleLaunchURL(link);
        PlayAs(bob);
        DeepLinkManager.Pending!.Run();
        Flush();

        Assert.True(FriendsManager.IsFriend(ann.Id));
        Assert.Contains(bob.Id, FriendsOf(ann));
        Assert.Contains(ann.Id, FriendsOf(bob));
    }

    [Fact]
    public void JoiningAChallengeByItsLinkAddsTheChallengerOnBothSides()
    {
        var ann = Player();
        var bob = Player();
        var challenge = service.CreateMatch(ann.Token, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Private = true }).Value.Match;
        _ = service.JoinMatch(bob.Token, new(challenge.MatchId)).Value;
        PlayAs(bob);

        FriendsManager.AddFriendTwoWays(ann.Id);
        Flush();

        Assert.True(FriendsManager.IsFriend(ann.Id));
        Assert.Contains(bob.Id, FriendsOf(ann));
    }
}
