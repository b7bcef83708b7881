namespace RiziVari.Game.Economy;

internal sealed partial class CurrencyOperation
{
    public enum OperationKind
    {
        Sync,
        Spend,
    }
}
