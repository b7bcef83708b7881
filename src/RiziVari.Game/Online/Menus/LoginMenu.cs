using RiziVari.Game.Core.Menus;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Online.Menus;

/// <summary>The screen shown while logged out with a network: log in again, or start a new account.</summary>
public sealed class LoginMenu : Menu
{
    public Button? loginButton;
    public Button? newAccountButton;

    protected override void Awake()
    {
        loginButton?.OnClick.AddListener(LoginWithDeviceId);
        newAccountButton?.OnClick.AddListener(CreateNewAccount);
    }

    public void LoginWithDeviceId() => ChilliConnectManager.StartDeviceIdOrChilliCredentialsLogin();

    public void CreateNewAccount() => ChilliConnectManager.CreateNewPlayerWithChilliCredentials(null, null);
}
