
/*
 * Decides how Pump and Send work out a request's amount.
 */
namespace RiziVari.Game.Economy.Wallet;

internal sealed partial class CurrencyOperation
{
    public enum OperationKind
    {
        Sync,
        Spend,
    }
}
