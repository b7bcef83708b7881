
namespace RiziVari.Backend.Contracts.Economy;

/// <summary>With <see cref="Unique"/> the item is added only when the player owns none of the key, so a retried grant adds nothing.</summary>
public sealed record AddInventoryItemRequest(string Key)
{
    public bool Unique { get; init; }
}
