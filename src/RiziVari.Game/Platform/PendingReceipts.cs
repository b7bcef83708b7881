
namespace RiziVari.Game.Platform;

/// <summary>The store's file of receipts the backend has not answered yet.</summary>
public sealed class PendingReceipts
{
    public List<PendingReceipt> receipts = new();
}
