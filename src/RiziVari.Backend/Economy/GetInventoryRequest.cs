namespace RiziVari.Backend;

public sealed record GetInventoryRequest
{
    public IReadOnlyList<string>? Keys { get; init; }
}
