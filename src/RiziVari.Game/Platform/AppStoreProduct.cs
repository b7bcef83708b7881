
namespace RiziVari.Game.Platform;

/// <summary>A product as the store lists it: its id and its price in the player's currency.</summary>
public sealed record AppStoreProduct(string ProductId, string LocalizedPriceString, string TitleId);
