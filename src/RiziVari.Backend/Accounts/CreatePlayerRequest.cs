/*
 * Asks for a new player, with a display name that may be null.
 */
namespace RiziVari.Backend.Accounts;

public sealed record CreatePlayerRequest
{
    public string? DisplayName { get; init; }
}
