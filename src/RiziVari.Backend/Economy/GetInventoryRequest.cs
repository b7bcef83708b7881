/*
 * Carries optional inventory keys; when unset, Keys is null, not empty.
 */
namespace RiziVari.Backend.Economy;

public sealed record GetInventoryRequest
{
    public IReadOnlyList<string>? Keys { get; init; }
}
