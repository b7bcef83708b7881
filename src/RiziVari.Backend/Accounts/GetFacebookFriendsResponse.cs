namespace RiziVari.Backend;

public sealed record GetFacebookFriendsResponse(IReadOnlyList<FacebookFriend> Friends);
