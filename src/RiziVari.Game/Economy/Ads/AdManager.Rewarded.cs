/*
 * Carries one rewarded request from ShowRewardedVideo to EndRewardedRequest, with its callbacks
 * and progress held in static fields. The routine waits behind the loading popup for a provider to
 * have a video, then shows it and leaves the rest to the network's answers. Those come in two
 * steps: first rewarded, cancelled or error, then OnRewardedAdClosed, which pays a granted reward
 * and ends the request. Each callback is cleared from its field before it runs, so a repeated
 * answer cannot run it twice.
 */
using System.Collections;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using static RiziVari.Game.Core.Config.Constants.AdConstants.Placements;

namespace RiziVari.Game.Economy.Ads;

public sealed partial class AdManager
{
    public const double RewardedVideoTimeoutSeconds = 10;

    private static Action? rewardCallback;
    private static Action? cancelledCallback;
    private static Action? errorCallback;
    private static RewardedVideo currentRewardedVideoPlacement;
    private static string? currentRewardedVideoNetwork;
    private static bool rewardGranted;
    private static bool rewardedVideoInProgress;
    /// <summary>
    /// Outlives EndRewardedRequest, unlike the three callback fields, so that TryRewardedVideoAgain
    /// can start the same request with its callbacks.
    /// </summary>
    private static (RewardedVideo Placement, Action? Reward, Action? Cancelled, Action? Error)? lastRewardedRequest;

    private static void ResetRewarded()
    {
        rewardCallback = cancelledCallback = errorCallback = null;
        currentRewardedVideoPlacement = RewardedVideo.NotSet;
        currentRewardedVideoNetwork = null;
        rewardGranted = false;
        rewardedVideoInProgress = false;
        lastRewardedRequest = null;
    }

    /// <summary>A rewarded ad is being fetched or shown; another request is refused until it ends.</summary>
    public static bool RewardedVideoInProgress => rewardedVideoInProgress;

    /// <summary>
    /// Starts the rewarded flow. One request at a time: a second while one is in progress is refused (its
    /// error action runs), so the first caller's callbacks are never replaced.
    /// </summary>
    public static void ShowRewardedVideo(RewardedVideo placement, Action? reward, Action? cancelled, Action? error)
    {
        // Offline the player only gets a message: no callback runs and the state of a request in
        // progress is left alone.
        if (!Online)
        {
            CopyPopup()?.SetMessage("ID_AD_NO_INTERNET_POPUP").SetButtonOption("ID_OK").Show();
            return;
        }
        if (rewardedVideoInProgress)
        {
            LogError("a rewarded video for " + currentRewardedVideoPlacement + " is in progress; the request for " + placement + " is refused");
            error?.Invoke();
            return;
        }
        if (Instance is not { } manager)
        {
            LogError("no ad manager in the scene; no rewarded video for " + placement);
            error?.Invoke();
            return;
        }
        // Set before the routine starts, so a request made from now on is refused until
        // EndRewardedRequest clears the flag.
        rewardedVideoInProgress = true;
        currentRewardedVideoPlacement = placement;
        currentRewardedVideoNetwork = "";
        rewardCallback = reward;
        cancelledCallback = cancelled;
        errorCallback = error;
        rewardGranted = false;
        lastRewardedRequest = (placement, reward, cancelled, error);
        manager.StartRoutine(ShowRewardedVideoRoutine(placement));
    }

    public static bool HasRewardedVideoReady(RewardedVideo placement) => FirstWithRewardedVideo(placement) is not null;

    public static void TryRewardedVideoAgain()
    {
        // Goes through ShowRewardedVideo again, so the online and in-progress checks apply to the
        // retry too. Before the first accepted request there is nothing to repeat and the call
        // does nothing.
        if (lastRewardedRequest is { } r) ShowRewardedVideo(r.Placement, r.Reward, r.Cancelled, r.Error);
    }

    public static void ShowRewardedVideoCancelledPopup() => UniversalPopupHelper.ShowErrorPopup("ID_REWARDED_VIDEO_CANCELLED_MESSAGE");

    private static IAdProvider? FirstWithRewardedVideo(RewardedVideo placement) =>
        Usable(rewardedVideoProviders).FirstOrDefault(p => p.HasRewardedVideo(placement));

    private static IEnumerator ShowRewardedVideoRoutine(RewardedVideo placement)
    {
        ShowLoadingPopup();
        // Counts down by each frame's unscaled time: at 0.02 seconds a frame the 10 seconds last
        // about 500 frames. The wait ends early when a provider is ready or the popup is gone.
        var timeout = RewardedVideoTimeoutSeconds;
        // Real time: an ad is fetched the same with the game paused.
        while (FirstWithRewardedVideo(placement) is null && timeout > 0 && loadingPopup.Exists())
        {
            yield return null;
            timeout -= Time.UnscaledDeltaTime;
        }
        // A popup that is gone counts as a cancel, even if a video became ready in the same frame.
        if (!loadingPopup.Exists())
        {
            // The cancel action must run first, because ending the request clears the callbacks. A
            // new request started from inside that action is still refused.
            RunCancelledOnce();
            EndRewardedRequest();
            yield break;
        }
        if (FirstWithRewardedVideo(placement) is { } provider)
        {
            currentRewardedVideoNetwork = provider.GetNetworkName();
            OnAdEvent(AdType.RewardedVideo, AdEvents.Attempt, placement.ToString(), currentRewardedVideoNetwork);
            // The routine stops here without ending the request; the provider's close call does
            // that through OnRewardedAdClosed, which also dismisses the loading popup.
            provider.ShowRewardedVideo(placement);
            yield break;
        }
        DismissLoadingPopup();
        var tryAgain = CopyPopup();
        if (tryAgain is null)
        {
            RunCancelledOnce();
            EndRewardedRequest();
            yield break;
        }
        // The request stays in progress while this popup is open. The OK button runs the cancel
        // action, and the dismissal ends the request.
        tryAgain.SetMessage("ID_NO_REWARDED_VIDEOS_TRY_AGAIN_POPUP").SetButtonOption("ID_OK", RunCancelledOnce)
            .SetOnDismissedCallback(EndRewardedRequest).Show();
    }

    /// <summary>
    /// Only notes that the reward is due; OnRewardedAdClosed pays it, so the provider has to call
    /// this before it reports the close.
    /// </summary>
    public static void RewardedVideoRewarded(string placement) => rewardGranted = true;

    /// <summary>The ad has left the screen: a watched ad pays its reward now, once.</summary>
    public static void OnRewardedAdClosed()
    {
        OnAdClosed();
        if (rewardGranted)
        {
            // Taken out of the field and cleared before the call, so a second close arriving while
            // the reward runs finds nothing to pay.
            var reward = rewardCallback;
            rewardCallback = null;
            rewardGranted = false;
            reward?.Invoke();
            OnAdEvent(AdType.RewardedVideo, AdEvents.Rewarded, currentRewardedVideoPlacement.ToString(), currentRewardedVideoNetwork ?? "");
            // Saved after the reward action, so that what it changed in the save data is on disk
            // straight away.
            LoadSaveManager.SaveToDisk();
        }
        EndRewardedRequest();
    }

    /// <summary>
    /// Does not end the request: the close that follows does. A skipped ad runs the cancel action
    /// here, then OnRewardedAdClosed finds rewardGranted false, pays nothing and clears the state.
    /// </summary>
    public static void OnRewardedVideoCancelled(string placement)
    {
        rewardGranted = false;
        RunCancelledOnce();
        OnAdEvent(AdType.RewardedVideo, AdEvents.Skipped, placement, currentRewardedVideoNetwork ?? "");
        DismissLoadingPopup();
    }

    /// <summary>
    /// Receives only an error text, so the event takes its placement from the current request. As
    /// with a cancel, the request stays in progress until the close call.
    /// </summary>
    public static void RewardedVideoError(string error)
    {
        rewardGranted = false;
        var onError = errorCallback;
        errorCallback = null;
        onError?.Invoke();
        OnAdEvent(AdType.RewardedVideo, AdEvents.Failed, currentRewardedVideoPlacement.ToString(), currentRewardedVideoNetwork ?? "");
        DismissLoadingPopup();
    }

    private static void RunCancelledOnce()
    {
        var cancelled = cancelledCallback;
        cancelledCallback = null;
        cancelled?.Invoke();
    }

    private static void EndRewardedRequest()
    {
        rewardedVideoInProgress = false;
        rewardCallback = cancelledCallback = errorCallback = null;
        rewardGranted = false;
    }

    public static void TestRewardedVideoAd() =>
        ShowRewardedVideo(RewardedVideo.rewardedVideoTest,
            () => CopyPopup()?.SetMessage("Rewarded Video Test Success!").SetButtonOption("OK").Show(), null, null);
}
