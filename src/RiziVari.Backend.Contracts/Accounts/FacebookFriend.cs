
/*
 * Ties a friend's player id to his Facebook id and name.
 */
namespace RiziVari.Backend.Contracts.Accounts;

public sealed record FacebookFriend(string ChilliConnectId, string FacebookId, string FacebookName);
