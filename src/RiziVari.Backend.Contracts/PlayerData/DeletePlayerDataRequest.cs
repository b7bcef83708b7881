
/*
 * Names by key the document to delete, and carries no write lock.
 */
namespace RiziVari.Backend.Contracts.PlayerData;

public sealed record DeletePlayerDataRequest(string Key);
