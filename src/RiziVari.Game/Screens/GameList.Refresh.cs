using System.Numerics;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Screens;

public sealed partial class GameList
{
    public const float SoundThreshold = -10;
    public const float PullThresholdInsets = 1.25f;
    public static readonly TimeSpan MinimumSpinnerTime = TimeSpan.FromSeconds(2);
    public const float SpinnerDegreesPerSecond = -720;

    /// <summary>The wait between unforced refreshes, as the match list's own throttle.</summary>
    public static readonly TimeSpan AutoRefreshWait = TimeSpan.FromSeconds(GamesManager.REFRESH_MATCHES_TIMEOUT);

    /// <summary>The next frame without a real refresh shows a fake one; set again at every login.</summary>
    public static bool firstStart = true;

    private static int forceAutoRefreshFlag;

    static GameList() => Engine.ResetHooks += () =>
    {
        forceAutoRefreshFlag = 0;
        firstStart = true;
        UtcNow = () => DateTime.UtcNow;
    };

    /// <summary>Raised from push callbacks off the main thread as well, so one atomic flag.</summary>
#pragma warning disable IDE1006 // the name other parts of the game know it by
    public static bool forceAutoRefresh
    {
        get => Volatile.Read(ref forceAutoRefreshFlag) != 0;
        set => Interlocked.Exchange(ref forceAutoRefreshFlag, value ? 1 : 0);
    }
#pragma warning restore IDE1006

    public static void SetForceAutoRefresh(bool value) => forceAutoRefresh = value;

    private bool refreshing;
    private DateTime refreshStartTime = DateTime.MinValue;
    private int lastSessionRefresh;
    private float lastY;

    /// <summary>Clock of the refresh decisions; tests move it on.</summary>
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    public bool Refreshing => refreshing;

    internal DateTime RefreshStartTime => refreshStartTime;

    public bool ShowRefreshIcon => refreshing || UtcNow() - refreshStartTime < MinimumSpinnerTime;

    private float TopInset => listContent?.GetComponent<VerticalLayout>()?.Padding.top ?? 0;

    // Pulling down moves the content below its rest position, which the scroll view reports as negative.
    private float ListY => listContent.Exists() ? listContent!.AnchoredPosition.Y : 0;

    protected override void Frame()
    {
        var t = TopInset;
        var y = ListY;
        if (lastY >= SoundThreshold && y < SoundThreshold) SoundEffectManager.PlayUISound(pulldownStart);
        lastY = y;
        var hintShown = pullToRefreshIcon?.ActiveSelf ?? false;
        if (!hintShown && y >= SoundThreshold && !ShowRefreshIcon) ShowPullHint();

        if (SessionManager.Session > lastSessionRefresh || forceAutoRefresh) StartRefresh(true);
        else if ((pullToRefreshIcon?.ActiveSelf ?? false) && y < -PullThresholdInsets * t) StartRefresh(false);
        else if (firstStart) FakeRefresh();

        if (refreshingIcon is not null)
        {
            refreshingIcon.SetActive(ShowRefreshIcon);
            refreshingIcon.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ,
                SpinnerDegreesPerSecond * MathF.PI / 180 * (float)Time.UnscaledDeltaTime);
        }
    }

    protected override void LateFrame()
    {
        var t = TopInset;
        // While the spinner shows, the list stays pulled down far enough to show it.
        if (ShowRefreshIcon && listContent.Exists() && listContent!.AnchoredPosition.Y > -PullThresholdInsets * t)
            listContent.AnchoredPosition = new Vector2(listContent.AnchoredPosition.X, -PullThresholdInsets * t);
        // An expired game keeps asking for a refresh until the store drops it; once per wait, not every frame.
        if (!refreshing && GamesManager.HaveAnyGamesExpired() && UtcNow() - refreshStartTime >= AutoRefreshWait) StartRefresh(false);
    }

    private void ShowPullHint()
    {
        pullToRefreshIcon?.SetActive(true);
        refreshingIcon?.SetActive(false);
    }

    private void ShowSpinner()
    {
        pullToRefreshIcon?.SetActive(false);
        refreshingIcon?.SetActive(true);
        SoundEffectManager.PlayUISound(refreshStart);
    }

    public void StartRefresh(bool forceRefresh)
    {
        firstStart = false;
        forceAutoRefresh = false;
        ShowSpinner();
        refreshStartTime = UtcNow();
        refreshing = true;
        lastSessionRefresh = SessionManager.Session;
        GameListHelper.RefreshGamesAndPlayers(forceRefresh, OnRefreshFinished, OnRefreshFinished);
    }

    private void OnRefreshFinished() => refreshing = false;

    public void FakeRefresh()
    {
        firstStart = false;
        ShowSpinner();
        refreshStartTime = UtcNow();
    }
}
