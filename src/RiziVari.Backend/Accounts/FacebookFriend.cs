/*
 * Ties a player's id to a Facebook id and name.
 */
namespace RiziVari.Backend.Accounts;

public sealed record FacebookFriend(string ChilliConnectId, string FacebookId, string FacebookName);
