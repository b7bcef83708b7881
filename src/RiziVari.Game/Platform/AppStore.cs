using System.Security.Cryptography;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;

namespace RiziVari.Game.Platform;

/// <summary>
/// The device's app store: lists the products with their prices, shows a confirm sheet with the price in place
/// of the payment sheet, and hands over a signed receipt. A receipt stays pending on the device until the
/// backend has answered it, so a purchase whose answer was lost is redeemed at the next login.
/// </summary>
public static class AppStore
{
    /// <summary>The store's signing key for a game pointed at a remote backend (base64); the host holds the same.</summary>
    public const string KeyVariable = "RIZIVARI_STORE_RECEIPT_KEY";

    public const string PendingFileName = "store-pending.json";

    public static readonly IReadOnlyList<AppStoreProduct> Catalogue =
    [
        new("world_desertpyramids", "$2.99", "WORLD_NAME_DESERTPYRAMIDS"),
        new("world_halloween", "$2.99", "WORLD_NAME_HALLOWEEN"),
        new(StoreProducts.RemoveAds, "$3.99", "ID_PRODUCT_REMOVE_ADS"),
        new("coins_500", "$0.99", "ID_PRODUCT_COINS_500"),
        new("coins_1500", "$2.49", "ID_PRODUCT_COINS_1500"),
        new("coins_5000", "$6.99", "ID_PRODUCT_COINS_5000"),
    ];

    private static byte[]? signingKey;

    static AppStore() => Engine.ResetHooks += () => signingKey = null;

    /// <summary>The key receipts are signed with; none leaves the store closed.</summary>
    public static byte[]? SigningKey
    {
        get => signingKey;
        set => signingKey = value is { Length: >= StoreReceiptSignature.MinKeyBytes } ? value : null;
    }

    public static bool IsOpen => signingKey is not null;

    /// <summary>The product, while the store is open; none for an unknown id.</summary>
    public static AppStoreProduct? GetProduct(string productId) =>
        IsOpen ? Catalogue.FirstOrDefault(p => p.ProductId == productId) : null;

    /// <summary>
    /// The store key for this run: the variable when set; else, on the embedded backend, the one kept beside its
    /// database (made once, owner-only), which that backend's settings read as well.
    /// </summary>
    public static byte[]? ResolveKey(string? embeddedDatabasePath)
    {
        if (Environment.GetEnvironmentVariable(KeyVariable) is { Length: > 0 } text)
        {
            try
            {
                return Convert.FromBase64String(text.Trim());
            }
            catch (FormatException)
            {
                Log.Error(KeyVariable + " is not base64; the store stays closed.");
                return null;
            }
        }
        return embeddedDatabasePath is null ? null : EmbeddedKey(embeddedDatabasePath);
    }

    public static string KeyFileFor(string databasePath) => databasePath + "-store.key";

    private static byte[]? EmbeddedKey(string databasePath)
    {
        var path = KeyFileFor(databasePath);
        try
        {
            if (File.Exists(path) && Convert.FromBase64String(File.ReadAllText(path).Trim()) is { Length: >= StoreReceiptSignature.MinKeyBytes } kept)
                return kept;
            var key = RandomNumberGenerator.GetBytes(32);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new StreamWriter(path, System.Text.Encoding.ASCII, options)) file.Write(Convert.ToBase64String(key));
            return key;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error("The store key could not be kept: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Shows the confirm sheet with the product's price; a confirmed purchase is signed, kept pending and handed
    /// to <paramref name="onPurchased"/>; a closed sheet runs <paramref name="onCancelled"/>.
    /// </summary>
    public static void Buy(string productId, Action<StoreReceipt> onPurchased, Action? onCancelled)
    {
        if (GetProduct(productId) is not { } product || UniversalPopupHelper.UniversalPopup is not { } template)
        {
            onCancelled?.Invoke();
            return;
        }
        var bought = false;
        template.Instantiate()
            .SetHeading("ID_STORE_CONFIRM_HEADING")
            .SetMessage("ID_STORE_CONFIRM_MESSAGE", [LocalisationManager.GetLocalisedString(product.TitleId), product.LocalizedPriceString])
            .SetButtonOption(LocalisationManager.GetLocalisedString("ID_STORE_BUY_FOR", [product.LocalizedPriceString]), () =>
            {
                bought = true;
                var receipt = StoreReceiptSignature.Sign(signingKey!, new StoreOrder(Guid.NewGuid().ToString("D"), productId, DateTime.UtcNow));
                var pending = PendingReceipts();
                pending.receipts.Add(new PendingReceipt { payload = receipt.Payload, signature = receipt.Signature });
                SavePending(pending);
                onPurchased(receipt);
            })
            .SetOnDismissedCallback(() =>
            {
                if (!bought) onCancelled?.Invoke();
            })
            .ShowDismissButton()
            .Show();
    }

    /// <summary>Receipts bought and not yet answered by the backend.</summary>
    public static IReadOnlyList<StoreReceipt> Pending =>
        PendingReceipts().receipts.Select(r => new StoreReceipt(r.payload, r.signature)).ToList();

    /// <summary>The backend answered the receipt (granted, or refused for good): the store forgets it.</summary>
    public static void Finish(StoreReceipt receipt)
    {
        var pending = PendingReceipts();
        if (pending.receipts.RemoveAll(r => r.payload == receipt.Payload) > 0) SavePending(pending);
    }

    private static PendingReceipts PendingReceipts()
    {
        if (SaveFileSystem.TryReadJson<PendingReceipts>(PendingFileName, out var data) != ReadResult.Read || data!.receipts is null)
            return new PendingReceipts();
        data.receipts.RemoveAll(r => r is not { payload: not null, signature: not null });
        return data;
    }

    // A receipt not yet redeemed can be redeemed by whoever reads it: the file is the owner's alone, and its
    // rewrites keep the permissions of the file they replace.
    private static void SavePending(PendingReceipts pending)
    {
        var path = SaveFileSystem.GetFilePath(PendingFileName);
        if (!OperatingSystem.IsWindows() && !File.Exists(path))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite }))
            {
            }
        }
        SaveFileSystem.SaveFile(PendingFileName, JsonFieldSerializer.Serialize(pending));
    }
}
