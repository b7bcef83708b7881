namespace RiziVari.Backend;

public sealed record FacebookFriend(string ChilliConnectId, string FacebookId, string FacebookName);
