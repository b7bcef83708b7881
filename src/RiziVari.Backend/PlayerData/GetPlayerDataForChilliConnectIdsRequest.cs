/*
 * Asks for one data key across a list of several players' ids.
 */
namespace RiziVari.Backend.PlayerData;

public sealed record GetPlayerDataForChilliConnectIdsRequest(string Key, IReadOnlyList<string> ChilliConnectIds);
