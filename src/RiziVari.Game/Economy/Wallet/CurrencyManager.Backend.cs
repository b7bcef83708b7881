using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Game.Economy.Store;
using RiziVari.Game.Online.Session;
using static RiziVari.Game.Economy.Wallet.CurrencyOperation;

namespace RiziVari.Game.Economy.Wallet;

public static partial class CurrencyManager
{
    internal static ICurrencyRequests requests = BackendCurrencyRequests.Instance;

    private static readonly Dictionary<string, CurrencyRequestQueue> queues = new(StringComparer.Ordinal);

    /// <summary>Bumped whenever the wallet is replaced; answers sent for an older wallet are dropped.</summary>
    private static int generation;

    private static void ForgetRequests()
    {
        generation++;
        queues.Clear();
    }

    private static CurrencyRequestQueue QueueOf(string currencyKey)
    {
        if (!queues.TryGetValue(currencyKey, out var queue)) queues[currencyKey] = queue = new CurrencyRequestQueue();
        return queue;
    }

    /// <summary>Unconfirmed coins that no sync has sent and no waiting spend has been promised (negative: owed).</summary>
    private static int Unsent(string currencyKey)
    {
        var queue = QueueOf(currencyKey);
        return GetUnsyncedCurrencyQuantity(currencyKey) - queue.reservedUnsynced - queue.SyncInFlight;
    }

    /// <summary>The balance less the prices of spends still waiting for the backend.</summary>
    public static int GetSpendableQuantity(string currencyKey) =>
        GetCurrencyQuantity(currencyKey) - (queues.TryGetValue(currencyKey, out var queue) ? queue.pendingPrices : 0);

    /// <summary>
    /// The login's load: the backend's balances replace every entry; the coins the player's file holds as
    /// not yet sent (picked up, or owed) are kept on top, for the next sync.
    /// </summary>
    public static void Initialise(Action? onInitialised, Action? onError)
    {
        IsInitialised = false;
        ForgetRequests();
        var mine = generation;
        requests.GetBalances(balances =>
        {
            if (mine != generation) return;
            var status = ChilliConnectManager.GetStatus();
            if (status != ChilliConnectLoginStatus.RetreivingData)
            {
                ChilliConnectManager.LogError($"ChilliConnectManager: unexpected state: {status} expected: {ChilliConnectLoginStatus.RetreivingData}");
                onError?.Invoke();
                return;
            }
            ClearInternal();
            ownerId = ChilliConnectManager.ChilliConnectId;
            foreach (var unsent in UnsentInFile(ownerId)) Entry(unsent.currencyKey).unsyncedQuantity = unsent.unsyncedQuantity;
            foreach (var balance in balances) Entry(balance.Key).quantity = balance.Balance;
            IsInitialised = true;
            Changed();
            onInitialised?.Invoke();
        }, error =>
        {
            if (mine != generation) return;
            ChilliConnectManager.LogError("ChilliConnectManager: Failed to get currency: " + error.ErrorDescription);
            onError?.Invoke();
        });
    }

    /// <summary>
    /// The most one sync adds: the backend refuses more in one call, so a larger sum (coins collected offline over
    /// many games) goes in parts of this size, one after the other.
    /// </summary>
    internal static readonly int MostCoinsPerSync = Backend.Contracts.Core.GameFigures.LargestCoinPack;

    /// <summary>Sends each currency's unsent coins (or what is owed); a failure keeps them for the next sync.</summary>
    public static void SyncCurrency()
    {
        foreach (var entry in wallet.currencies.ToArray()) QueueSync(entry.currencyKey);
    }

    private static void QueueSync(string currencyKey)
    {
        var queue = QueueOf(currencyKey);
        if (Unsent(currencyKey) == 0 || queue.syncWaiting) return;
        queue.syncWaiting = true;
        queue.waiting.Enqueue(new CurrencyOperation { Kind = OperationKind.Sync });
        Pump(currencyKey);
    }

    public static void AddCurrency(string currencyKey, int quantity)
    {
        AddCurrencyUnsynced(currencyKey, quantity);
        SyncCurrency();
    }

    /// <summary>
    /// Spends when the balance covers the price; otherwise shows the shop for the shortfall, and
    /// <paramref name="success"/> is not called.
    /// </summary>
    public static void TryPurchase(string currencyKey, int price, Action? success, bool strict)
    {
        var balance = GetSpendableQuantity(currencyKey);
        if (balance < price)
        {
            ChilliConnectManager.Log($"Not enough {currencyKey}: {price - balance} short");
            ShopPopupHelper.InstantiateShortfallShopPopup(currencyKey, price - balance)?.Show();
            return;
        }
        ConsumeCurrency(currencyKey, price, success, strict);
    }

    /// <summary>
    /// Spends from the unsent coins first and asks the backend for the rest. Strict: success only once the
    /// backend took its part, and a refusal spends nothing. Not strict: success at once, and a refused
    /// backend part stays owed, so the next sync takes it.
    /// </summary>
    public static void ConsumeCurrency(string currencyKey, int quantity, Action? success, bool strict)
    {
        var queue = QueueOf(currencyKey);
        var available = Math.Max(0, Unsent(currencyKey));
        if (available >= quantity)
        {
            ConsumeUnsyncedCurrency(currencyKey, quantity);
            FireOnCurrencyChanged();
            success?.Invoke();
            return;
        }
        var operation = new CurrencyOperation
        {
            Kind = OperationKind.Spend, price = quantity, adjustment = available, strict = strict, success = success,
        };
        queue.reservedUnsynced += available;
        queue.pendingPrices += quantity;
        queue.waiting.Enqueue(operation);
        if (!strict) success?.Invoke();
        Pump(currencyKey);
    }

    // Sends the next waiting request of the currency unless one is out.
    private static void Pump(string currencyKey)
    {
        var queue = QueueOf(currencyKey);
        while (queue.inFlight is null && queue.waiting.Count > 0)
        {
            var operation = queue.waiting.Dequeue();
            if (operation.Kind == OperationKind.Sync)
            {
                queue.syncWaiting = false;
                operation.delta = Math.Min(Unsent(currencyKey), MostCoinsPerSync);
                if (operation.delta == 0) continue;
            }
            queue.inFlight = operation;
            Send(currencyKey, operation);
        }
    }

    private static void Send(string currencyKey, CurrencyOperation operation)
    {
        var mine = generation;
        var amount = operation.Kind == OperationKind.Sync ? operation.delta : -(operation.price - operation.adjustment);
        void Answered(CurrencyChangeResponse? response, BackendError? error)
        {
            if (mine != generation) return;
            var queue = QueueOf(currencyKey);
            queue.inFlight = null;
            if (operation.Kind == OperationKind.Sync) SyncAnswered(currencyKey, operation, response, error);
            else SpendAnswered(currencyKey, queue, operation, response, error);
            Pump(currencyKey);
        }
        if (amount > 0) requests.Add(currencyKey, amount, r => Answered(r, null), e => Answered(null, e));
        else requests.Remove(currencyKey, -amount, r => Answered(r, null), e => Answered(null, e));
    }

    private static void SyncAnswered(string currencyKey, CurrencyOperation operation, CurrencyChangeResponse? response, BackendError? error)
    {
        if (response is null)
        {
            ChilliConnectManager.LogError($"Syncing {currencyKey}: {error!.ErrorDescription}");
            return;
        }
        var entry = Entry(response.Key);
        entry.unsyncedQuantity -= operation.delta;
        entry.quantity = response.Balance;
        Changed();
        // The rest of a sum larger than one part follows at once.
        if (Unsent(currencyKey) > 0) QueueSync(currencyKey);
    }

    private static void SpendAnswered(string currencyKey, CurrencyRequestQueue queue, CurrencyOperation operation,
        CurrencyChangeResponse? response, BackendError? error)
    {
        queue.reservedUnsynced -= operation.adjustment;
        queue.pendingPrices -= operation.price;
        if (response is not null)
        {
            var entry = Entry(currencyKey);
            entry.unsyncedQuantity -= operation.adjustment;
            Entry(response.Key).quantity = response.Balance;
            Changed();
            if (operation.strict) operation.success?.Invoke();
            return;
        }
        ChilliConnectManager.LogError($"Spending {currencyKey}: {error!.ErrorDescription}");
        if (operation.strict) return;
        // Granted already: the whole price is owed and goes with the next sync.
        Entry(currencyKey).unsyncedQuantity -= operation.price;
        Changed();
    }
}
