using RiziVari.Game.Core.Save;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Economy.Wallet;

/// <summary>
/// The coin wallet: each balance is the backend's last confirmed quantity plus the coins changed on the
/// device and not yet confirmed (picked up, spent, or owed after a failed spend). Every change is
/// written to the player's wallet file, so a cold start without a connection shows the last balance.
/// </summary>
public static partial class CurrencyManager
{
    public const string fileName = "wallet.json";

    public static CurrencyData wallet = new();
    public static bool IsInitialised { get; set; }

    public static event Action? onCurrenyChanged;

    /// <summary>The player whose balances the wallet holds, and whose file it writes; empty when nobody's.</summary>
    private static string ownerId = "";

    static CurrencyManager() => Engine.ResetHooks += () =>
    {
        wallet = new CurrencyData();
        IsInitialised = false;
        ownerId = "";
        onCurrenyChanged = null;
        requests = BackendCurrencyRequests.Instance;
        ForgetRequests();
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

    /// <summary>Confirmed plus unconfirmed quantity; 0 without an entry.</summary>
    public static int GetCurrencyQuantity(string currencyKey) => Find(currencyKey)?.Quantity ?? 0;

    public static int GetUnsyncedCurrencyQuantity(string currencyKey) => Find(currencyKey)?.unsyncedQuantity ?? 0;

    public static void SetCurrencyQuantityLocal(string currencyKey, int quantity)
    {
        Entry(currencyKey).quantity = quantity;
        Persist();
    }

    public static void UpdateCurrencyQuantity(string currencyKey, int quantity)
    {
        SetCurrencyQuantityLocal(currencyKey, quantity);
        FireOnCurrencyChanged();
    }

    public static void SetUnsyncedCurrencyQuantity(string currencyKey, int unsyncedQuantity)
    {
        Entry(currencyKey).unsyncedQuantity = unsyncedQuantity;
        Persist();
    }

    /// <summary>Adds coins picked up in play; nothing goes to the backend here.</summary>
    public static void AddCurrencyUnsynced(string currencyKey, int unsyncedQuantity)
    {
        Entry(currencyKey).unsyncedQuantity += unsyncedQuantity;
        Changed();
    }

    public static void ConsumeUnsyncedCurrency(string currencyKey, int consumeQuantity)
    {
        if (Find(currencyKey) is not { } entry) return;
        entry.unsyncedQuantity -= consumeQuantity;
        Persist();
    }

    public static void ClearInternal() => (wallet ??= new CurrencyData()).Clear();

    public static void ClearLocal()
    {
        ClearInternal();
        FireOnCurrencyChanged();
    }

    /// <summary>At logout: forgets the balances and drops the answers still to come. The file stays.</summary>
    public static void Reset()
    {
        IsInitialised = false;
        ownerId = "";
        ForgetRequests();
        ClearLocal();
    }

    public static void FireOnCurrencyChanged() => onCurrenyChanged?.Invoke();

    /// <summary>For modes that count coins of their own (pass-and-play) and must refresh the displays.</summary>
    public static void FireOnCurrencyChangedEvent() => FireOnCurrencyChanged();

    /// <summary>
    /// Writes the wallet to its player's file; a failure is logged, never thrown. Coins of a sync still
    /// out are left out of the unsent count: the backend may already hold them, and the next start must
    /// not send them again.
    /// </summary>
    public static void SaveToDisk()
    {
        if (ownerId.Length == 0) return;
        var stored = new CurrencyData();
        foreach (var entry in wallet.currencies)
        {
            var inFlight = queues.TryGetValue(entry.currencyKey, out var queue) ? queue.SyncInFlight : 0;
            stored.currencies.Add(new Currency(entry.currencyKey, entry.quantity, entry.unsyncedQuantity - inFlight));
        }
        try
        {
            SaveFileSystem.SaveFile(SaveFileSystem.GetPlayerSpecificFileName(ownerId, fileName), JsonFieldSerializer.Serialize(stored));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ChilliConnectManager.LogError("Could not write the wallet file: " + e.Message);
        }
    }

    /// <summary>The coins the player's file holds as not yet sent, by key; none without a readable file.</summary>
    private static List<Currency> UnsentInFile(string playerId)
    {
        var unsent = new List<Currency>();
        if (playerId.Length == 0) return unsent;
        if (SaveFileSystem.TryReadJson<CurrencyData>(SaveFileSystem.GetPlayerSpecificFileName(playerId, fileName), out var data) != ReadResult.Read)
            return unsent;
        foreach (var entry in data!.currencies ?? [])
            if (entry is { HasUnsyncedQuantity: true, currencyKey: not null }) unsent.Add(entry);
        return unsent;
    }

    /// <summary>The last written wallet of the player whose id the device holds (a start without a connection).</summary>
    public static void LoadFromDisk()
    {
        ForgetRequests();
        ClearInternal();
        ownerId = LocalPlayer.GetPlayerId();
        switch (SaveFileSystem.TryReadJson<CurrencyData>(SaveFileSystem.GetPlayerSpecificFileName(ownerId, fileName), out var data))
        {
            case ReadResult.Read:
                wallet = data!;
                wallet.currencies ??= new();
                wallet.currencies.RemoveAll(c => c is null);
                break;
            case ReadResult.Unreadable:
                ChilliConnectManager.LogError("Could not read the wallet file; the balance shows 0 until the next login");
                break;
        }
        FireOnCurrencyChanged();
    }

    private static void Changed()
    {
        Persist();
        FireOnCurrencyChanged();
    }

    private static void Persist() => SaveToDisk();
}
