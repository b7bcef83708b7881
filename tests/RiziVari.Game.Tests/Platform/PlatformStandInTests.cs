/*
 * Checks the platform services that the game relies on outside its own logic: the install's device
 * id, the reachability probe and the account status text. The id is followed through protected
 * storage, where it must survive a restart of the storage and be remade when deleted or damaged.
 * Reachability is tried against a real local port, first open and then closed.
 */
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Platform;

public class PlatformStandInTests : GameTest
{
    [Fact]
    public void TheDeviceIdIs128RandomBitsMadeOncePerInstallInProtectedStorage()
    {
        var id = DeviceIdentity.GetDeviceId();
        // Thirty-two hexadecimal digits of 4 bits each make the 128 bits.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceIdentity.GetDeviceId());
        ProtectedStorage.ResetDefault(); // a new start of the program reads it back
        Assert.Equal(id, DeviceIdentity.GetDeviceId());
        Assert.False(Preferences.HasKey(DeviceIdentity.StorageKey));
        // The id must not appear in the log, nor in the plain preferences checked above.
        Assert.DoesNotContain(Logged, e => e.Message.Contains(id));
        // Another install gets another id.
        ProtectedStorage.Default.Delete(DeviceIdentity.StorageKey);
        Assert.NotEqual(id, DeviceIdentity.GetDeviceId());
    }

    [Fact]
    public void ADamagedStoredIdIsReplacedRatherThanSent()
    {
        // A single character does not fit the 32-digit pattern, so the stored value has to be
        // discarded and a new id made.
        ProtectedStorage.Default.Set(DeviceIdentity.StorageKey, "x");
        Assert.Matches("^[0-9a-f]{32}$", DeviceIdentity.GetDeviceId());
    }

    [Fact]
    public void TheDeveloperSwitchForcesOfflineAndTheProbeFindsAClosedPort()
    {
        Assert.True(Reachability.IsReachable());
        Reachability.ForceOffline = true;
        Assert.False(Reachability.IsReachable());
        Assert.Equal("Offline", LocalPlayer.GetDisplayStatus());
        Reachability.ForceOffline = false;
        // Port 0 lets the system pick a free port, which is read back once the listener has
        // started.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        Reachability.UseRemote(new Uri($"http://127.0.0.1:{port}/"));
        Assert.True(Reachability.IsReachable());
        listener.Stop();
        // The same address is set again after the listener stops, so the two probes differ only in
        // whether the port is open.
        Reachability.UseRemote(new Uri($"http://127.0.0.1:{port}/"));
        Assert.False(Reachability.IsReachable());
    }

    [Theory]
    [InlineData(ChilliConnectLoginStatus.LoggedIn, "Logged In")]
    [InlineData(ChilliConnectLoginStatus.RetreivingData, "Logging In...")]
    [InlineData(ChilliConnectLoginStatus.CreatingPlayer, "Error")]
    [InlineData(ChilliConnectLoginStatus.LoggedOut, "Logged Out")]
    public void TheAccountStatusText(ChilliConnectLoginStatus status, string text)
    {
        ChilliConnectManager.chilliConnectLoginStatus = status;
        Assert.Equal(text, LocalPlayer.GetDisplayStatus());
    }
}
