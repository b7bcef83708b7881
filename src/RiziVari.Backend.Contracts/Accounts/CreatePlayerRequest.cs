
/*
 * Carries a new player's display name, which may be null.
 */
namespace RiziVari.Backend.Contracts.Accounts;

public sealed record CreatePlayerRequest
{
    public string? DisplayName { get; init; }
}
