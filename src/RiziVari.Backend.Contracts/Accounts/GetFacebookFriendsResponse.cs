
/*
 * Wraps the list of FacebookFriend entries as one response.
 */
namespace RiziVari.Backend.Contracts.Accounts;

public sealed record GetFacebookFriendsResponse(IReadOnlyList<FacebookFriend> Friends);
