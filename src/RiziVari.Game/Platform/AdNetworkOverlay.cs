using System.Globalization;

namespace RiziVari.Game.Platform;

/// <summary>
/// What the ad network stand-in draws over the game: the full-screen ad with its countdown and close button,
/// and the banner strip. Closing before the countdown ends skips the ad; closing after it finishes it.
/// </summary>
public sealed class AdNetworkOverlay : Behaviour
{
    public SceneObject? adPanel;
    public Label? countdown;
    public Label? closeLabel;
    public Button? closeButton;
    public SceneObject? banner;
    public Button? bannerButton;

    private string? placement;
    private double secondsLeft;

    public bool Playing => placement is not null;

    public double SecondsLeft => secondsLeft;

    protected override void Awake()
    {
        closeButton?.OnClick.AddListener(Close);
        bannerButton?.OnClick.AddListener(AdNetwork.BannerClicked);
        adPanel?.SetActive(false);
        banner?.SetActive(false);
    }

    public void Play(string placementId, double seconds)
    {
        placement = placementId;
        secondsLeft = seconds;
        adPanel?.SetActive(true);
        ShowTime();
    }

    public void ShowBanner(bool visible) => banner?.SetActive(visible);

    /// <summary>The close button: a skip while the countdown runs, the end of the ad after it.</summary>
    public void Close()
    {
        if (placement is not { } id) return;
        placement = null;
        adPanel?.SetActive(false);
        AdNetwork.Finish(id, secondsLeft > 0 ? AdShowResult.Skipped : AdShowResult.Finished);
    }

    protected override void Frame()
    {
        AdNetwork.Update();
        if (placement is null || secondsLeft <= 0) return;
        secondsLeft = Math.Max(0, secondsLeft - Time.UnscaledDeltaTime);
        ShowTime();
    }

    private void ShowTime()
    {
        var whole = (int)Math.Ceiling(secondsLeft);
        if (countdown is not null) countdown.Text = whole > 0 ? whole.ToString(CultureInfo.InvariantCulture) : "Done";
        if (closeLabel is not null) closeLabel.Text = whole > 0 ? "Skip" : "Close";
    }
}
