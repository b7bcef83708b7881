/*
 * Checks what a logout through ChilliConnectManager leaves behind at the backend. Each test also
 * opens a BackendService on the client's database file, so it can create players and question
 * sessions without going through the client under test. The client must be handed to
 * ChilliConnectManager and the login completed before Logout is called. Callbacks arrive only
 * while the shared queue is pumped, which Call does as it waits for its own answer.
 */
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Tests.Online;

/// <summary>The player's logout ends the session at the backend, so a copy of it is worth nothing afterwards.</summary>
public class LogoutTests : OnlineTest
{
    [Fact]
    public void LoggingOutEndsTheSessionAtTheBackendAfterTheRequestsBeforeIt()
    {
        var service = new BackendService(DatabasePath, options: FastOptions);
        var client = NewClient();
        var created = service.CreatePlayer(new CreatePlayerRequest()).Value;
        var token = Call<LogInUsingChilliConnectRequest, LoginResponse>(client.PlayerAccounts.LogInUsingChilliConnect,
            new(created.ChilliConnectId, created.ChilliConnectSecret)).ConnectAccessToken;
        ChilliConnectManager.ChilliConnect = client;
        ChilliConnectManager.CompleteLogin(created.ChilliConnectId);
        var saved = false;
        // What the logout's listeners send still goes out under the session.
        client.CloudData.SetPlayerData(new("Stats", "{\"wins\":1}"), (_, _) => saved = true, null);

        ChilliConnectManager.Logout();
        // Pumping for this answer also runs the callback of the earlier save, which is why saved
        // is checked only afterwards. Call turns the backend's error into an exception with the
        // error in its message.
        var after = Assert.Throws<InvalidOperationException>(() => Call<Empty, GetPlayerDetailsResponse>(client.PlayerAccounts.GetPlayerDetails, Empty.Value));

        Assert.True(saved);
        Assert.Contains(ErrorCodes.InvalidSession.ToString(), after.Message);
        // Trying the old token directly at the service shows that the session itself has ended,
        // not just that the client has forgotten it.
        Assert.Equal(ErrorCodes.InvalidSession, service.GetPlayerDetails(token).Error?.ErrorCode);
    }

    [Fact]
    public void AfterADevicePlayerLogsOutAnEmailPlayerCanStillLinkTheDevice()
    {
        var service = new BackendService(DatabasePath, options: FastOptions);
        var client = NewClient();
        var devicePlayer = Call<LogInUsingMobileDeviceRequest, LoginResponse>(client.PlayerAccounts.LogInUsingMobileDevice, new("phone-1", "ANDROID", true));
        ChilliConnectManager.ChilliConnect = client;
        ChilliConnectManager.CompleteLogin(devicePlayer.ChilliConnectId);
        ChilliConnectManager.Logout();

        var other = service.CreatePlayer(new CreatePlayerRequest()).Value;
        var login = service.LogInUsingChilliConnect(new(other.ChilliConnectId, other.ChilliConnectSecret)).Value;
        _ = service.SetPlayerDetails(login.ConnectAccessToken, new() { Email = "e@example.com", Password = "secret12" }).Value;
        _ = Call<LogInUsingEmailRequest, LoginResponse>(client.PlayerAccounts.LogInUsingEmail, new("e@example.com", "secret12"));
        _ = Call<LinkMobileDeviceRequest, Empty>(client.PlayerAccounts.LinkMobileDevice, new("phone-1", "ANDROID", true));

        // The device was first tied to the player created by the device login, so getting the
        // other id here proves that the link has moved.
        Assert.Equal(other.ChilliConnectId, service.LogInUsingMobileDevice(new("phone-1", "ANDROID", false)).Value.ChilliConnectId);
        Assert.Equal(ErrorCodes.InvalidSession, service.GetPlayerDetails(devicePlayer.ConnectAccessToken).Error?.ErrorCode);
    }
}
