/*
 * Covers when the rate prompt may appear and what its buttons store. RateAppManager derives two
 * answers from the preferences: whether rating is offered at all, and whether to prompt for it
 * now. The tests fix its clock through utcNow and move it forward to pass the hold-offs. Those
 * that need popups or menus first launch the app and go through the privacy questions to the main
 * menu.
 */
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.AppVersion;
using RiziVari.Game.Economy.Support;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens;
using RiziVari.Game.Tests.Startup;

namespace RiziVari.Game.Tests.Economy;

/// <summary>The rate prompt's state in the preferences, the prompt's buttons and hold-offs, and the rate and community buttons.</summary>
public class RateAppTests : StartupTest
{
    /// <summary>
    /// A fixed time lets the hold-offs be compared exactly; tests move on by assigning a later
    /// utcNow.
    /// </summary>
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public RateAppTests()
    {
        // Pinned to a release build, since a debug build shortens both hold-offs to five minutes.
        DebugRizivari.debugBuildOverride = false;
        RateAppManager.utcNow = () => Now;
    }

    public override void Dispose()
    {
        // The override is static and would otherwise reach the tests that run next.
        DebugRizivari.debugBuildOverride = null;
        base.Dispose();
    }

    private void ToMainMenu()
    {
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
    }

    /// <summary>
    /// An absent hold-off reads as the earliest date, which is already over.
    /// </summary>
    private static DateTime HeldUntil => PreferencesExtensions.GetDateTime(PreferenceKeys.RATE_LATER, DateTime.MinValue);

    /// <summary>
    /// Takes the labels of active buttons only, since the popup also holds buttons it is not
    /// showing.
    /// </summary>
    private static List<string> Buttons(UniversalPopup popup) =>
        popup.SceneObject.GetComponentsInChildren<UniversalPopupButton>().Where(b => b.SceneObject.ActiveSelf).Select(b => b.text!.Text).ToList();

    public static TheoryData<string, string, string, int?, bool, bool, bool> States() => new()
    {
        // case, RATE_VERSION, RATE_LATER_VERSION, RATE_LATER hours from now (none: absent), RATE_NEVER, offer, prompt
        { "fresh install", "", "", null, false, true, true },
        { "rated in this major version", "1", "", null, false, false, false },
        { "rated in an older major version", "0", "", null, false, true, true },
        { "never asked again", "", "", null, true, true, false },
        { "held off into the future", "", "", 5, false, true, false },
        { "hold-off over, not rated", "", "1", -1, false, true, true },
        { "rated before, later in this major version", "0", "1", -1, false, true, false },
        { "rated before, later in an older major version", "0", "0", -1, false, true, true },
        { "rated now, hold-off over", "1", "1", -1, false, false, false },
    };

    /// <summary>
    /// Rating is offered unless the stored rated version is the current major version, "1" here.
    /// The prompt also needs no "never" flag, no hold-off still running, and not both an earlier
    /// rating and a "later" given in this version. So rated "0" with later "1" is offered but not
    /// prompted, while later "1" with no rating prompts again.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void TheOfferAndThePromptFollowTheStoredState(string name, string rated, string later, int? hours, bool never, bool offer, bool prompt)
    {
        // An empty text in the table leaves its key unset instead of storing an empty value.
        if (rated.Length > 0) Preferences.SetString(PreferenceKeys.RATE_VERSION, rated);
        if (later.Length > 0) Preferences.SetString(PreferenceKeys.RATE_LATER_VERSION, later);
        if (hours is { } h) PreferencesExtensions.SetDateTime(PreferenceKeys.RATE_LATER, Now.AddHours(h));
        if (never) Preferences.SetInt(PreferenceKeys.RATE_NEVER, 1);
        Assert.True((offer, prompt) == (RateAppManager.ShouldOfferRateApp, RateAppManager.ShouldPromptRateApp), name);
    }

    [Fact]
    public void TheFirstPromptCanOnlyBeRatedOrClosedAndLaterOnesOfferLater()
    {
        ToMainMenu();
        var changes = 0;
        RateAppManager.onRateAppChanged += () => changes++;

        var first = RateAppManager.ShowRateAppPopup()!;
        Assert.Equal(["Rate now"], Buttons(first));
        // Closing the prompt without an answer holds it off for 24 hours, so the clock at 25 hours
        // below is just past that.
        first.Dismiss();
        Assert.Equal(Now.AddHours(24), HeldUntil);
        Assert.False(RateAppManager.ShouldPromptRateApp);
        RateAppManager.utcNow = () => Now.AddHours(25);
        Assert.True(RateAppManager.ShouldPromptRateApp);

        var second = RateAppManager.ShowRateAppPopup()!;
        Assert.Equal(["Later", "Rate now"], Buttons(second));
        Answer(second, "Later");
        // The 72 hours run from the moment of the answer, 25 hours in, and so end 97 hours after
        // the start.
        Assert.Equal(Now.AddHours(25 + 72), HeldUntil);
        Assert.Equal("1", Preferences.GetString(PreferenceKeys.RATE_LATER_VERSION, ""));
        // Not rated yet: the prompt comes back once the hold-off is over.
        RateAppManager.utcNow = () => Now.AddHours(25 + 73);
        Assert.True(RateAppManager.ShouldPromptRateApp);

        Answer(RateAppManager.ShowRateAppPopup()!, "Rate now");
        Assert.Equal("1", Preferences.GetString(PreferenceKeys.RATE_VERSION, ""));
        Assert.StartsWith("market://details?id=", Links.LastOpened);
        Assert.False(RateAppManager.ShouldPromptRateApp || RateAppManager.ShouldOfferRateApp);
        // Time alone does not reopen the prompt after a rating; only the new major version below
        // does.
        RateAppManager.utcNow = () => Now.AddDays(400);
        Assert.False(RateAppManager.ShouldPromptRateApp);
        ApplicationVersionManager.MajorVersion = "2";
        Assert.True(RateAppManager.ShouldPromptRateApp && RateAppManager.ShouldOfferRateApp);
        // One notification for each of the three answers: the dismissal, "Later" and "Rate now".
        // Moving the clock or the version raises none.
        Assert.Equal(3, changes);
    }

    [Fact]
    public void InADebugBuildBothHoldOffsAreFiveMinutes()
    {
        DebugRizivari.debugBuildOverride = true;
        // In a release build this would hold for 24 hours, and SetRateLater for 72.
        RateAppManager.Dismissed();
        Assert.Equal(Now.AddMinutes(5), HeldUntil);
        RateAppManager.SetRateLater();
        Assert.Equal(Now.AddMinutes(5), HeldUntil);
    }

    [Fact]
    public void TheStateSurvivesARelaunch()
    {
        RateAppManager.SetRateLater();
        RateAppManager.SetNeverRateApp();
        Relaunch();
        // Thirty days is well past the 72-hour hold-off, so only the stored "never" can still
        // block the prompt.
        RateAppManager.utcNow = () => Now.AddDays(30);
        Assert.True(RateAppManager.HasDismissedBefore());
        Assert.False(RateAppManager.ShouldPromptRateApp);
        RateAppManager.ClearPreferences();
        Assert.True(RateAppManager.ShouldPromptRateApp);
    }

    [Fact]
    public void AfterTheTutorialExactlyOneOfTheRateAndCommunityButtonsShows()
    {
        ToMainMenu();
        Screens.TransitionToMenu("PrivacyMenu", MenuStackOptions.Push);
        // Lets the menu change take effect before the buttons are looked up in the current menu.
        Engine.Tick(1.0 / 60);
        var rate = Current<RateAppButton>();
        var community = Current<CommunityButton>();
        TutorialFlowController.TutorialComplete = false; // a device still in the tutorial
        Assert.False(rate.SceneObject.ActiveSelf || community.SceneObject.ActiveSelf);

        TutorialFlowController.TutorialComplete = true;
        Assert.True(rate.SceneObject.ActiveSelf && !community.SceneObject.ActiveSelf);
        rate.GetComponent<Button>()!.Click();
        // Rating ends the offer, which hides the rate button and brings up the community button in
        // its place.
        Answer(TopPopup()!, "Rate now");
        Assert.True(!rate.SceneObject.ActiveSelf && community.SceneObject.ActiveSelf);
        community.GetComponent<Button>()!.Click();
        Assert.Equal(Constants.URLs.riziVariForumUrl, Links.LastOpened);

        // A destroyed button follows neither event any longer.
        var followers = TutorialFollowers();
        SceneObject.Destroy(community.SceneObject);
        Engine.Tick(1.0 / 60);
        // Exactly one follower fewer: the destroyed button has let go of the event, and the rate
        // button still listens, as the next change shows.
        Assert.Equal(followers - 1, TutorialFollowers());
        TutorialFlowController.TutorialComplete = false;
        Assert.False(rate.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Inactive objects are included because these buttons may be hidden. It throws unless the menu
    /// holds exactly one.
    /// </summary>
    private static T Current<T>() where T : Component =>
        Screens.GetCurrentMenu()!.SceneObject.GetComponentsInChildren<T>(includeInactive: true).Single();

    /// <summary>
    /// Counts the event's handlers by reading its private backing field through reflection; a null
    /// field means no handlers. Renaming the event breaks this lookup at run time, not at compile
    /// time.
    /// </summary>
    private static int TutorialFollowers() =>
        (typeof(TutorialFlowController).GetField("onTutorialChanged", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
}
