namespace RiziVari.Backend;

public sealed record CreatePlayerRequest
{
    public string? DisplayName { get; init; }
}
