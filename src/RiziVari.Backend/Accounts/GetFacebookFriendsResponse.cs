/*
 * Carries the friends that GetFacebookFriends finds, ordered by social name.
 */
namespace RiziVari.Backend.Accounts;

public sealed record GetFacebookFriendsResponse(IReadOnlyList<FacebookFriend> Friends);
