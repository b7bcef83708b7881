/*
 * Lists the player data keys to read; the list is non-nullable.
 */
namespace RiziVari.Backend.PlayerData;

public sealed record GetPlayerDataRequest(IReadOnlyList<string> Keys);
