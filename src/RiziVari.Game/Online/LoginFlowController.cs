using RiziVari.Game.Core;

namespace RiziVari.Game.Online;

/// <summary>
/// The start-up flow. So far: after each login the player's save files are loaded before the game is
/// set up, and before logout everything is saved. Screens and the login steps arrive with that work.
/// </summary>
public sealed class LoginFlowController : SingletonComponent<LoginFlowController>
{
    protected override void OnAwake()
    {
        LocalPlayer.Initialise();
        LoadSaveManager.Initialise();
        LocalPlayer.onLoggedIn += OnLoggedIn;
        LocalPlayer.onWillLogout += OnWillLogout;
    }

    protected override void OnDestroy()
    {
        LocalPlayer.onLoggedIn -= OnLoggedIn;
        LocalPlayer.onWillLogout -= OnWillLogout;
    }

    private void OnLoggedIn() => LoadSaveManager.LoadFromDisk();

    private void OnWillLogout() => LoadSaveManager.SaveToCloudAndDisk();
}
