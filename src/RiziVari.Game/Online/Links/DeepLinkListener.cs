using RiziVari.Game.Core.Popups;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Platform;

namespace RiziVari.Game.Online.Links;

/// <summary>
/// Hears links for the game: the launch link, which waits for the first login, and links handed over
/// while the game runs, which act at once when a player is signed in.
/// </summary>
public sealed class DeepLinkListener : Behaviour
{
    public const float InboxSeconds = 0.5f;
    private double nextLook;

    protected override void Start()
    {
        DeepLinkManager.Log("Initialised deep link manager.");
        LocalPlayer.onLoggedIn -= RunPendingAction;
        LocalPlayer.onLoggedIn += RunPendingAction;
        if (LinkInbox.LaunchLink is { Length: > 0 } link)
        {
            DeepLinkManager.Log("Launched with deep link. " + link);
            DeepLinkManager.HandleLaunchURL(link);
        }
    }

    protected override void OnDestroy() => LocalPlayer.onLoggedIn -= RunPendingAction;

    private static void RunPendingAction()
    {
        if (DeepLinkManager.HasDeepLinkAction()) DeepLinkManager.PerformDeepLinkAction();
        else if (DeepLinkManager.LastRefusal is { } refusal && LinkInbox.LaunchLink is not null) UniversalPopupHelper.ShowErrorPopup(refusal);
        LinkInbox.LaunchLink = null;
    }

    protected override void Frame()
    {
        if (Time.UnscaledTime < nextLook) return;
        nextLook = Time.UnscaledTime + InboxSeconds;
        var links = LinkInbox.TakeHandedOver();
        for (var i = 0; i < links.Count; i++) DeepLinkManager.OnDeepLinkActivated(links[i]);
    }
}
