
/*
 * Pairs a document with its player's id, and carries no write lock.
 */
namespace RiziVari.Backend.Contracts.PlayerData;

public sealed record PlayerDataForPlayer(string ChilliConnectId, string Key, string Value, DateTime DateModified);
