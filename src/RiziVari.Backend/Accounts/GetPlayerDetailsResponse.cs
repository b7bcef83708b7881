/*
 * Carries the caller's own details; Email is empty when none is stored.
 */
namespace RiziVari.Backend.Accounts;

public sealed record GetPlayerDetailsResponse(string ChilliConnectId, string DisplayName, string Email, string UserName);
