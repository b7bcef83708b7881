using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Platform;
using static RiziVari.Game.Core.Config.Constants.AdConstants.Placements;

namespace RiziVari.Game.Core.Logging;

/// <summary>The developer panel's actions; its buttons are drawn by the panel's content.</summary>
public sealed class DebugFunctions : Behaviour
{
    public const string TestRewardHeading = "Test Complete";
    public const string TestRewardMessage = "Rewarded video complete. You would normally recieve a reward... But this is just a test!";

    /// <summary>Shows the reward notice; set by the popup system, which draws it with one "ID_OK" button.</summary>
    public static Action<string, string>? showRewardNotice;

    public Button? videoCaptureButton;
    public Button? copyPlayerIdButton;
    public Button? adsFillButton;
    public Label? adsFillLabel;

    static DebugFunctions() => Engine.ResetHooks += () => showRewardNotice = null;

    protected override void Awake()
    {
        videoCaptureButton?.OnClick.AddListener(StartVideoCapture);
        copyPlayerIdButton?.OnClick.AddListener(CopyPlayerId);
        adsFillButton?.OnClick.AddListener(ToggleAdsNoFill);
        ShowAdsFill();
    }

    /// <summary>Switches the ad network between filling its placements and having no ad for any.</summary>
    public void ToggleAdsNoFill()
    {
        AdNetwork.NoFill = !AdNetwork.NoFill;
        ShowAdsFill();
    }

    private void ShowAdsFill()
    {
        if (adsFillLabel is not null) adsFillLabel.Text = AdNetwork.NoFill ? "Ads: no fill" : "Ads: fill";
    }

    /// <summary>The video-capture game: nothing else in the game starts it.</summary>
    public void StartVideoCapture() => RiziVari.Game.Games.VideoAdCaptureGameController.StartGame();

    protected override void Start()
    {
        AdManager.RequestBanner(Banners.bannerTest);
        AdManager.RequestInterstitial(Interstitals.testing);
    }

    public void TestInterstitial() => AdManager.ShowInterstitial(Interstitals.testing, null, false);

    public void TestRewardedVideo() =>
        AdManager.ShowRewardedVideo(RewardedVideo.rewardedVideoTest, () => showRewardNotice?.Invoke(TestRewardHeading, TestRewardMessage), null, null);

    public void TestBanner()
    {
        if (AdManager.IsBannerVisible()) AdManager.HideBanner();
        else AdManager.ShowBanner(Banners.bannerTest);
    }

    /// <summary>Puts the signed-in player's backend id on the clipboard (for support and debugging).</summary>
    public void CopyPlayerId() => UiSystem.ClipboardSet?.Invoke(LocalPlayer.GetRiziVariPlayer().PlayerId);
}
