
/*
 * Asks for one key's document across several players, listed by id.
 */
namespace RiziVari.Backend.Contracts.PlayerData;

public sealed record GetPlayerDataForChilliConnectIdsRequest(string Key, IReadOnlyList<string> ChilliConnectIds);
