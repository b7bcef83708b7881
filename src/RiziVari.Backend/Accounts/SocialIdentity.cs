
namespace RiziVari.Backend.Accounts;

/// <summary>What a social identity provider vouches for: the account, its name and its friends.</summary>
public sealed record SocialIdentity(string SocialId, string Name, IReadOnlyList<string> FriendSocialIds);
