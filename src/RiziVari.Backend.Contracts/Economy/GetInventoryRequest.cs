
namespace RiziVari.Backend.Contracts.Economy;

public sealed record GetInventoryRequest
{
    public IReadOnlyList<string>? Keys { get; init; }
}
