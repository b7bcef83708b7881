/*
 * Runs the flow that follows a finished turn in a launched game at the main menu, and checks the
 * popup shown, the onboarding flags stored and the call to the continuation. The table test
 * arranges one device state through preferences, the profile, a local game and the session number,
 * calls the flow once and compares the popups before and after. The other test presses the button
 * of the secure-account prompt and checks where it leads. The state lives in static managers and
 * preferences, so a test launches first, then arranges, then calls the flow.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;
using RiziVari.Game.Screens.Account;
using RiziVari.Game.Tests.Startup;

namespace RiziVari.Game.Tests.Tutorial;

/// <summary>The prompts after a finished turn, on a signed-in player at the main menu: which one shows, which flag it sets.</summary>
public class OnboardingPromptTests : StartupTest
{
    private const string Notifications = PreferenceKeys.ONBOARDING_PROMPT_NOTIFICATIONS;
    private const string Profile = PreferenceKeys.ONBOARDING_PROMPT_PROFILE;
    private const string Challenge = PreferenceKeys.ONBOARDING_PROMPT_CHALLENGE_FRIEND;
    private const string Secure = PreferenceKeys.ONBOARDING_PROMPT_SECURE_ACCOUNT;
    private static readonly string[] AllFlags = [Notifications, Profile, Challenge, Secure];

    /// <summary>
    /// Powers of two, so a case can combine states with | and the test can read each one back with
    /// HasFlag.
    /// </summary>
    [Flags]
    public enum Setup
    {
        None = 0,
        TutorialNotDone = 1,
        CustomisedProfile = 2,
        TurnWaiting = 4,
        FirstSession = 8,
        ThirdSession = 16,
        UnderAge = 32,
        SecuredAccount = 64,
        RateDue = 128,
    }

    /// <summary>
    /// Flags are written as letters in the order N, P, C, S. The row "N" with Setup.None starts
    /// with only the notifications flag set, expects the profile prompt, and ends with "NP" because
    /// showing a prompt also sets its flag.
    /// </summary>
    public static TheoryData<string, Setup, string, string> Cases => new()
    {
        // flags set before, the device, the prompt's heading id ("" for none), the flags set after
        { "", Setup.TutorialNotDone, "", "" },
        { "", Setup.None, "ID_POPUP_HEADING_ENABLE_NOTIFICATION_SETTINGS", "N" },
        { "N", Setup.None, "ID_HEADING_PROMT_PROFILE_POPUP", "NP" },
        // A customised profile lets the same call go on to the challenge.
        { "N", Setup.CustomisedProfile, "ID_HEADING_PROMT_CHALLENGE_FRIEND_POPUP", "NPC" },
        { "NP", Setup.None, "ID_HEADING_PROMT_CHALLENGE_FRIEND_POPUP", "NPC" },
        { "NP", Setup.TurnWaiting, "", "NP" },
        { "NPC", Setup.ThirdSession, "ID_HEADING_PROMT_SECURE_ACCOUNT_POPUP", "NPCS" },
        { "NPC", Setup.None, "", "NPC" },
        { "NPC", Setup.ThirdSession | Setup.UnderAge, "", "NPC" },
        { "NPC", Setup.ThirdSession | Setup.SecuredAccount, "", "NPCS" },
        { "NPC", Setup.ThirdSession | Setup.TurnWaiting, "", "NPC" },
        { "NPCS", Setup.ThirdSession, "", "NPCS" },
        // Every flag set: at most the rate prompt, when it is due.
        { "NPCS", Setup.RateDue, "ID_HEADING_RATE_APP", "NPCS" },
        { "NPC", Setup.ThirdSession | Setup.RateDue, "ID_HEADING_RATE_APP", "NPC" },
        { "NPCS", Setup.RateDue | Setup.TurnWaiting, "", "NPCS" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_finished_turn_shows_at_most_the_first_due_prompt_and_always_goes_on(string before, Setup setup, string heading, string after)
    {
        Launch();
        AnswerPrivacyQuestions(!setup.HasFlag(Setup.UnderAge));
        RunToMainMenu();
        // Cleared only after the menu is reached, so nothing stored during the launch can decide
        // the case.
        OnboardingManager.ClearPreferences();
        foreach (var (letter, key) in new[] { ('N', Notifications), ('P', Profile), ('C', Challenge), ('S', Secure) })
            if (before.Contains(letter)) Preferences.SetInt(key, 1);
        if (setup.HasFlag(Setup.TutorialNotDone)) Preferences.DeleteKey(PreferenceKeys.TUTORIAL_COMPLETE);
        // A fresh device is due the rate prompt; the other cases have declined it.
        if (!setup.HasFlag(Setup.RateDue)) Preferences.SetInt(PreferenceKeys.RATE_NEVER, 1);
        if (setup.HasFlag(Setup.CustomisedProfile))
        {
            var me = LocalPlayer.GetRiziVariPlayer();
            var profile = me.Profile;
            profile.publicProfile.displayName = "Ann";
            me.UpdateProfile(profile);
        }
        // An unfinished local game stands for the waiting turn, which holds back every prompt in
        // the table, the rate prompt included.
        if (setup.HasFlag(Setup.TurnWaiting)) GamesManager.SaveGame(SinglePlayerGameController.CreateGame(nameof(WorldId.RiziVari)));
        if (setup.HasFlag(Setup.SecuredAccount)) LocalPlayer.profileData.email = "ann@example.com";
        // A case that names no session runs in session 2, where "NPC" expects no popup.
        // ThirdSession gives 3, at which the secure-account prompt is due.
        SessionManager.Session = setup.HasFlag(Setup.FirstSession) ? 1 : setup.HasFlag(Setup.ThirdSession) ? 3 : 2;
        // The menu may already hold popups, so the checks below compare against this count and not
        // against zero.
        var popupsBefore = PopupCount();

        var continued = 0;
        OnboardingManager.FinishedTurnOnboardingFlow(() => continued++);
        Frames(2);

        Assert.Equal(1, continued);
        if (heading.Length == 0) Assert.Equal(popupsBefore, PopupCount());
        else
        {
            Assert.Equal(LocalisationManager.GetLocalisedString(heading), Heading(TopPopup()!));
            Assert.Equal(popupsBefore + 1, PopupCount());
        }
        // Rebuilds the letters from the keys present, in the same order as the table. This also
        // covers a flag set without a prompt: "NPC" with ThirdSession and SecuredAccount shows
        // nothing yet ends as "NPCS".
        Assert.Equal(after, string.Concat(new[] { ('N', Notifications), ('P', Profile), ('C', Challenge), ('S', Secure) }
            .Where(f => Preferences.HasKey(f.Item2)).Select(f => f.Item1)));
        // Only the key's presence counts; a set flag stores 1.
        Assert.All(AllFlags.Where(Preferences.HasKey), k => Assert.Equal(1, Preferences.GetInt(k)));
    }

    [Fact]
    public void The_secure_account_prompt_carries_the_privacy_links_and_its_button_opens_the_e_mail_popup()
    {
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        // Only this flag is removed. The other three must be present at this point, since a
        // missing one would bring up its own prompt first.
        Preferences.DeleteKey(Secure);
        Preferences.SetInt(PreferenceKeys.RATE_NEVER, 1);
        SessionManager.Session = 3;
        OnboardingManager.FinishedTurnOnboardingFlow(null);
        var prompt = TopPopup()!;
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_HEADING_PROMT_SECURE_ACCOUNT_POPUP"), Heading(prompt));
        Assert.NotEmpty(prompt.contentGroup!.Transform.Children);
        Answer(prompt, LocalisationManager.GetLocalisedString("ID_SECURE_ACCOUNT"));
        Frames(2);
        // The e-mail popup is a type of its own, so it is looked up among popups of every kind.
        Assert.IsType<SecureWithEmailPopup>(TopAnyPopup());
    }

    /// <summary>
    /// Counts direct children that are not dismissed, whether or not they are active.
    /// </summary>
    private static int PopupCount() =>
        PopupManager.Instance!.SceneObject.Transform.Children.Count(c => c.SceneObject.GetComponent<Popup>() is { IsDismissed: false });

    /// <summary>
    /// Goes from the last child back, because later siblings lie on top. Inactive objects and
    /// dismissed popups are passed over, and null means nothing is showing.
    /// </summary>
    private static Popup? TopAnyPopup()
    {
        var root = PopupManager.Instance!.SceneObject.Transform;
        for (var i = root.ChildCount - 1; i >= 0; i--)
            if (root.GetChild(i).SceneObject is { ActiveSelf: true } o && o.GetComponent<Popup>() is { IsDismissed: false } p) return p;
        return null;
    }
}
