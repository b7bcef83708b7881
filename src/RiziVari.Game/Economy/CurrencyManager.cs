using RiziVari.Backend;
using RiziVari.Backend.Accounts;
using RiziVari.Backend.Catalogue;
using RiziVari.Backend.Core;
using RiziVari.Backend.Economy;
using RiziVari.Backend.Leaderboards;
using RiziVari.Backend.Matches;
using RiziVari.Backend.PlayerData;
using RiziVari.Backend.Push;
using RiziVari.Backend.Scripts;
using RiziVari.Backend.Storage;
using RiziVari.Game.Core;
using RiziVari.Game.Online;
using RiziVari.Runtime;
using RiziVari.Runtime.Serialization;

namespace RiziVari.Game.Economy;

/// <summary>
/// The coin wallet: each balance is the backend's quantity plus coins picked up and not yet sent.
/// Loading the balances at login arrives with the login work.
/// </summary>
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

    private static Currency Entry(string currencyKey)
    {
        var entry = Find(currencyKey);
        if (entry is not null) return entry;
        entry = new Currency(currencyKey, 0, 0);
        wallet.currencies.Add(entry);
        return entry;
    }

    public static int GetUnsyncedCurrencyQuantity(string currencyKey) => Find(currencyKey)?.unsyncedQuantity ?? 0;

    public static void SetCurrencyQuantityLocal(string currencyKey, int quantity) => Entry(currencyKey).quantity = quantity;

    public static void ConsumeUnsyncedCurrency(string currencyKey, int consumeQuantity)
    {
        if (Find(currencyKey) is { } entry) entry.unsyncedQuantity -= consumeQuantity;
    }

    /// <summary>Synced plus unsynced quantity; 0 without an entry.</summary>
    public static int GetCurrencyQuantity(string currencyKey) => Find(currencyKey)?.Quantity ?? 0;

    /// <summary>Adds coins picked up in play; nothing goes to the backend here.</summary>
    public static void AddCurrencyUnsynced(string currencyKey, int quantity)
    {
        Entry(currencyKey).unsyncedQuantity += quantity;
        onCurrenyChanged?.Invoke();
    }

    /// <summary>Sends every entry's unsent coins; a failed entry keeps them for the next sync.</summary>
    public static void SyncCurrency()
    {
        foreach (var entry in wallet.currencies.ToArray())
        {
            if (!entry.HasUnsyncedQuantity) continue;
            var client = ChilliConnectManager.ChilliConnect;
            if (client is null)
            {
                ChilliConnectManager.LogError("Currency sync: not connected to the backend");
                return;
            }
            client.Economy.AddCurrencyBalance(new CurrencyChangeRequest(entry.currencyKey, entry.unsyncedQuantity),
                (_, response) =>
                {
                    var synced = Entry(response.Key);
                    synced.unsyncedQuantity = 0;
                    synced.quantity = response.Balance;
                    onCurrenyChanged?.Invoke();
                },
                (_, error) => ChilliConnectManager.LogError(error.ErrorDescription));
        }
    }

    /// <summary>
    /// Spends when the balance covers the price; otherwise nothing happens and <paramref name="success"/>
    /// is not called (the shop popup for the shortfall comes with the popups).
    /// </summary>
    public static void TryPurchase(string currencyKey, int price, Action? success, bool strict)
    {
        var balance = GetCurrencyQuantity(currencyKey);
        if (balance < price)
        {
            ChilliConnectManager.Log($"Not enough {currencyKey}: {price - balance} short");
            return;
        }
        ConsumeCurrency(currencyKey, price, success, strict);
    }

    /// <summary>
    /// Spends from the unsent coins first, then from the backend balance. Without
    /// <paramref name="strict"/> success is granted at once and a failed request still spends the unsent
    /// part; with it success waits for the backend's confirmation.
    /// </summary>
    public static void ConsumeCurrency(string currencyKey, int quantity, Action? success, bool strict)
    {
        var unsynced = GetUnsyncedCurrencyQuantity(currencyKey);
        var adjustment = Math.Min(quantity, unsynced);
        if (unsynced >= quantity)
        {
            ConsumeUnsyncedCurrency(currencyKey, quantity);
            onCurrenyChanged?.Invoke();
            success?.Invoke();
            return;
        }
        if (!strict) success?.Invoke();
        void Failed(string description)
        {
            if (!strict)
            {
                ConsumeUnsyncedCurrency(currencyKey, adjustment);
                onCurrenyChanged?.Invoke();
            }
            ChilliConnectManager.LogError(description);
        }
        var client = ChilliConnectManager.ChilliConnect;
        if (client is null)
        {
            Failed("Spending " + currencyKey + ": not connected to the backend");
            return;
        }
        client.Economy.RemoveCurrencyBalance(new CurrencyChangeRequest(currencyKey, quantity - adjustment),
            (_, response) =>
            {
                ConsumeUnsyncedCurrency(currencyKey, adjustment);
                SetCurrencyQuantityLocal(response.Key, response.Balance);
                onCurrenyChanged?.Invoke();
                if (strict) success?.Invoke();
            },
            (_, error) => Failed(error.ErrorDescription));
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

    /// <summary>
    /// The login-time load: the backend's balances, plus the coins this player picked up and had not sent
    /// (kept in the player's wallet file); answers once, success or failure.
    /// </summary>
    public static void Initialise(Action? onSuccess, Action? onFailed)
    {
        var client = ChilliConnectManager.ChilliConnect;
        if (client is null)
        {
            onFailed?.Invoke();
            return;
        }
        client.Economy.GetCurrencyBalance(new GetCurrencyBalanceRequest(),
            (_, response) =>
            {
                var loaded = new CurrencyData();
                if (SaveFileSystem.TryReadJson<CurrencyData>(SaveFileSystem.GetPlayerSpecificFileName(fileName), out var saved) == ReadResult.Read)
                    foreach (var entry in saved!.currencies)
                        if (entry.HasUnsyncedQuantity) loaded.currencies.Add(new Currency(entry.currencyKey, 0, entry.unsyncedQuantity));
                wallet = loaded;
                foreach (var balance in response.Balances) SetCurrencyQuantityLocal(balance.Key, balance.Balance);
                IsInitialised = true;
                onCurrenyChanged?.Invoke();
                onSuccess?.Invoke();
            },
            (_, error) =>
            {
                ChilliConnectManager.LogError("Error loading the wallet: " + error.ErrorDescription);
                onFailed?.Invoke();
            });
    }

    /// <summary>At logout, after the wallet was saved for its player: the next player starts from its own.</summary>
    public static void Reset()
    {
        wallet = new CurrencyData();
        IsInitialised = false;
        onCurrenyChanged?.Invoke();
    }
}
