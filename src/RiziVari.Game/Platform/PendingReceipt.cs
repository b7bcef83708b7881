
/*
 * Holds one payload with its signature, as listed in PendingReceipts.
 */
namespace RiziVari.Game.Platform;

public sealed class PendingReceipt
{
    public string payload = "";
    public string signature = "";
}
