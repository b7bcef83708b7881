using RiziVari.Game.Core;
using RiziVari.Runtime;
using RiziVari.Runtime.Serialization;

namespace RiziVari.Game.Economy;

/// <summary>The coin wallet. Syncing with the backend and purchases arrive with the economy work.</summary>
public static class CurrencyManager
{
    public const string fileName = "wallet.json";

    public static CurrencyData wallet = new();
    public static bool IsInitialised { get; set; }

    public static event Action? onCurrenyChanged;

    static CurrencyManager() => Engine.ResetHooks += () =>
    {
        wallet = new CurrencyData();
        IsInitialised = false;
        onCurrenyChanged = null;
    };

    private static Currency? Find(string currencyKey)
    {
        foreach (var entry in wallet.currencies)
            if (string.Equals(entry.currencyKey, currencyKey, StringComparison.Ordinal)) return entry;
        return null;
    }

    /// <summary>Synced plus unsynced quantity; 0 without an entry.</summary>
    public static int GetCurrencyQuantity(string currencyKey) => Find(currencyKey)?.Quantity ?? 0;

    /// <summary>Adds coins picked up in play; nothing goes to the backend here.</summary>
    public static void AddCurrencyUnsynced(string currencyKey, int quantity)
    {
        var entry = Find(currencyKey);
        if (entry is null)
        {
            entry = new Currency(currencyKey, 0, 0);
            wallet.currencies.Add(entry);
        }
        entry.unsyncedQuantity += quantity;
        onCurrenyChanged?.Invoke();
    }

    public static void FireOnCurrencyChangedEvent() => onCurrenyChanged?.Invoke();

    public static void SaveToDisk() =>
        SaveFileSystem.SaveFile(SaveFileSystem.GetPlayerSpecificFileName(fileName), JsonFieldSerializer.Serialize(wallet));

    public static void LoadFromDisk()
    {
        if (SaveFileSystem.TryReadJson<CurrencyData>(SaveFileSystem.GetPlayerSpecificFileName(fileName), out var data) == ReadResult.Read)
            wallet = data!;
        onCurrenyChanged?.Invoke();
    }
}
