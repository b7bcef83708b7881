
namespace RiziVari.Backend.Contracts.Economy;

public sealed record GetCurrencyBalanceRequest
{
    /// <summary>Only these currencies; all when null.</summary>
    public IReadOnlyList<string>? Keys { get; init; }
}
