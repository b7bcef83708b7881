namespace RiziVari.Game.Economy.Wallet;

/// <summary>
/// One currency's backend requests: at most one is out at a time, so every answer is the newest balance
/// and every amount is counted once whatever order the transport delivers answers in.
/// </summary>
internal sealed class CurrencyRequestQueue
{
    public readonly Queue<CurrencyOperation> waiting = new();
    public CurrencyOperation? inFlight;

    /// <summary>Unconfirmed coins promised to spends that wait for the backend; no sync may send them.</summary>
    public int reservedUnsynced;

    /// <summary>Prices of spends not yet answered, so a second purchase cannot use the same coins.</summary>
    public int pendingPrices;

    public bool syncWaiting;

    /// <summary>The amount of a sync that is out; it stays in the entry's unconfirmed coins until answered.</summary>
    public int SyncInFlight => inFlight is { Kind: CurrencyOperation.OperationKind.Sync } op ? op.delta : 0;
}
