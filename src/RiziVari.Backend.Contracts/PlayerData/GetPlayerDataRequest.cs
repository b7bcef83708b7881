
/*
 * Asks for several documents by key, and carries no player id.
 */
namespace RiziVari.Backend.Contracts.PlayerData;

public sealed record GetPlayerDataRequest(IReadOnlyList<string> Keys);
