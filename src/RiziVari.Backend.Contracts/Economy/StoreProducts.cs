
namespace RiziVari.Backend.Contracts.Economy;

/// <summary>The store's products and what each grants once its receipt is redeemed.</summary>
public static class StoreProducts
{
    public const string RemoveAds = "remove_ads";

    public static readonly IReadOnlyList<StoreProduct> All =
    [
        new("world_desertpyramids", "WORLD_DESERTPYRAMIDS", null, 0),
        new("world_halloween", "WORLD_HALLOWEEN", null, 0),
        new(RemoveAds, "REMOVE_ADS", null, 0),
        new("coins_500", null, CurrencyKeys.Coins, 500),
        new("coins_1500", null, CurrencyKeys.Coins, 1500),
        new("coins_5000", null, CurrencyKeys.Coins, 5000),
    ];

    public static StoreProduct? Find(string? productId) => All.FirstOrDefault(p => p.ProductId == productId);

    /// <summary>Items only a redeemed receipt grants: a client's own inventory request may not add them.</summary>
    public static bool IsSoldItem(string itemKey) => All.Any(p => p.ItemKey == itemKey);
}
