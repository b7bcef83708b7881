using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Economy.Avatars;

/// <summary>The avatar screen: publishes the player's public profile once when the screen closes after a change.</summary>
public class AvatarSelector : Behaviour
{
    public RiziVariPlayerPublicProfile? startState;

    protected override void OnEnable() => startState = LocalPlayer.GetRiziVariPlayer().PublicProfile;

    protected override void OnDisable()
    {
        if (!LocalPlayer.IsLoggedIn() || startState is null) return;
        if (LocalPlayer.GetRiziVariPlayer().PublicProfile != startState) ChilliConnectPlayerDataManager.SyncPublicProfile(null, null);
        startState = null;
    }
}
