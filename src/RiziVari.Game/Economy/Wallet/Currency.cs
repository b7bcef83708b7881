namespace RiziVari.Game.Economy.Wallet;

/// <summary>One wallet entry: the backend's quantity plus coins picked up and not yet synced.</summary>
[Serializable]
public class Currency
{
    public string currencyKey = "";
    public int quantity;
    public int unsyncedQuantity;

    public Currency()
    {
    }

    public Currency(string currencyKey, int quantity, int unsyncedQuantity)
    {
        this.currencyKey = currencyKey;
        this.quantity = quantity;
        this.unsyncedQuantity = unsyncedQuantity;
    }

    public int Quantity => quantity + unsyncedQuantity;

    public bool HasUnsyncedQuantity => unsyncedQuantity != 0;
}
