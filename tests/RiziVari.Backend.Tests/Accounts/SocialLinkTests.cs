/*
 * Links game accounts to social ones and reads the friend lists that result. FakeProvider stands
 * in for the social network: a token it holds names an identity, and any other names nobody. The
 * constructor gives it to a second service, social, while the inherited Service works on the same
 * database without a provider, so a player made through one is known to the other.
 */
using RiziVari.Backend.Accounts;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Tests.Accounts;

public class SocialLinkTests : BackendTest
{
    private sealed class FakeProvider : ISocialIdentityVerifier
    {
        /// <summary>
        /// Read on each Verify call, so tokens can be added after the service was built.
        /// </summary>
        public readonly Dictionary<string, SocialIdentity> Tokens = new();

        public SocialIdentity? Verify(string accessToken) => Tokens.GetValueOrDefault(accessToken);
    }

    private readonly FakeProvider provider = new();
    private readonly BackendService social;

    public SocialLinkTests()
    {
        social = NewService(provider);
        // Nobody ever links "fb-cid", so it must not turn up in Ann's list.
        provider.Tokens["tok-ann"] = new SocialIdentity("fb-ann", "Ann", ["fb-bob", "fb-cid"]);
        provider.Tokens["tok-bob"] = new SocialIdentity("fb-bob", "Bob", ["fb-ann"]);
    }

    [StorageFact]
    public void FriendsListOnlyTheSocialFriendsWhoHaveLinkedAccounts()
    {
        var ann = NewPlayer(service: social);
        var bob = NewPlayer(service: social);
        Assert.True(social.LinkFacebookAccount(ann.Token, new("tok-ann", false, false)).IsSuccess);
        // Bob's account exists but is not linked yet, so the list is empty, not an error.
        Assert.Empty(social.GetFacebookFriends(ann.Token).Value.Friends);

        Assert.True(social.LinkFacebookAccount(bob.Token, new("tok-bob", false, false)).IsSuccess);

        // Ann sees Bob without linking again: the list is matched against linked accounts when it
        // is read.
        Assert.Equal([new FacebookFriend(bob.Id, "fb-bob", "Bob")], social.GetFacebookFriends(ann.Token).Value.Friends);
        Assert.Equal([new FacebookFriend(ann.Id, "fb-ann", "Ann")], social.GetFacebookFriends(bob.Token).Value.Friends);
    }

    [StorageFact]
    public void InvalidTokensAndForeignLinksAreRefused()
    {
        var ann = NewPlayer(service: social);
        var other = NewPlayer(service: social);
        Fails(social.LinkFacebookAccount(ann.Token, new("forged", true, true)), ErrorCodes.SocialTokenInvalid);
        Fails(social.GetFacebookFriends(ann.Token), ErrorCodes.SocialAccountNotLinked);
        // Even a token the provider knows is refused by the service that has no provider.
        Fails(Service.LinkFacebookAccount(ann.Token, new("tok-ann", true, true)), ErrorCodes.SocialTokenInvalid);

        _ = social.LinkFacebookAccount(ann.Token, new("tok-ann", false, false)).Value;
        // This call and the next differ only in the first flag. Without it a link held by another
        // player is refused; with it the link moves, and Ann is left unlinked.
        Fails(social.LinkFacebookAccount(other.Token, new("tok-ann", false, true)), ErrorCodes.SocialAccountLinkedToOtherPlayer);
        Assert.True(social.LinkFacebookAccount(other.Token, new("tok-ann", true, true)).IsSuccess);
        Fails(social.GetFacebookFriends(ann.Token), ErrorCodes.SocialAccountNotLinked);
    }
}
