/*
 * Builds the static world the ad tests share and takes it down again. The constructor runs before
 * each test and registers component types, strings, the canvas and the popup root ahead of the
 * AdManager component; Dispose clears what it set before the base clean-up. Tests script ads
 * through Network and answer dialogs with TopPopup and Press.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Economy;

/// <summary>
/// The ad manager with one scripted network, the popup templates and the gates open: a third session after
/// the tutorial, online, no ad removal. Tests close the gates they are about.
/// </summary>
public abstract class AdTest : GameTest
{
    /// <summary>
    /// One instance serves rewarded videos, interstitials and banners, so its Calls list holds
    /// their calls in a single order.
    /// </summary>
    protected readonly FakeAdProvider Network = new();

    protected AdTest()
    {
        ComponentTypes.RegisterAssembly(typeof(AdManager).Assembly);
        ContentDatabase.Clear();
        LocalisationManager.LoadStrings(LocalisationTable.Load("global"));
        LocalisationManager.ChangeLanguage(LocalisationTable.Load("en"));
        new SceneObject("Canvas").AddComponent<Canvas>();
        SceneObject.Instantiate(ContentDatabase.LoadTemplate("PopupRoot"));
        AdManager.rewardedVideoProviders.Add(Network);
        AdManager.interstitialProviders.Add(Network);
        AdManager.bannerProviders.Add(Network);
        new SceneObject("Ads").AddComponent<AdManager>();
        // The lowest session number that allows ads, so a test closes this gate by going one
        // below.
        SessionManager.Session = AdsEnabledManager.FirstSessionWithAds;
        TutorialFlowController.TutorialComplete = true;
        Reachability.Override = () => true;
    }

    public override void Dispose()
    {
        // The override is static and would carry over into later tests if it stayed set.
        Reachability.Override = null;
        ContentDatabase.Clear();
        base.Dispose();
    }

    /// <summary>The topmost popup shown, if any.</summary>
    protected static UniversalPopup? TopPopup()
    {
        var root = PopupManager.Instance!.SceneObject.Transform;
        // Later siblings lie on top, so the search runs from the last child and passes over popups
        // already dismissed.
        for (var i = root.ChildCount - 1; i >= 0; i--)
            if (root.GetChild(i).SceneObject is { ActiveSelf: true, IsAlive: true } o && o.GetComponent<UniversalPopup>() is { IsDismissed: false } p) return p;
        return null;
    }

    /// <summary>
    /// Matches the exact English label and throws when no button carries it.
    /// </summary>
    protected static void Press(UniversalPopup popup, string label) =>
        popup.SceneObject.GetComponentsInChildren<UniversalPopupButton>().First(b => b.text?.Text == label).GetComponent<Button>()!.Click();
}
