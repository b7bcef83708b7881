using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Tests;

/// <summary>Lets frame-counted test loops wait for the backend's worker, which a busy machine may hold up.</summary>
internal static class BackendSettle
{
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    public static void WaitForRequests()
    {
        if (ChilliConnectManager.ChilliConnect is not { } client) return;
        var deadline = DateTime.UtcNow + Guard;
        while (client.RequestsInFlight > 0 && DateTime.UtcNow < deadline) Thread.Sleep(1);
    }
}
