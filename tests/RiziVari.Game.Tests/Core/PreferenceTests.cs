/*
 * Pins the form in which settings, credentials and progress flags are stored, so that data written
 * by an earlier install stays readable. Tests write raw values through Preferences, go through the
 * typed helper or manager, and then look at the raw store again. Credentials and the push token
 * follow a rule of their own: they are moved to ProtectedStorage and must leave the plain store.
 * Several readers also write, by moving or correcting what they find, so the order of the calls
 * within a test matters.
 */
using System.Reflection;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Online.Notifications;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Tests.Core;

public class PreferenceTests : GameTest
{
    [Fact]
    public void EveryPreferenceKeyEqualsItsOwnName()
    {
        var fields = typeof(PreferenceKeys).GetFields(BindingFlags.Public | BindingFlags.Static);
        // The exact count makes a lost key fail, and keeps the loop below from passing on an empty
        // list; adding a key means raising this number.
        Assert.Equal(27, fields.Length);
        // Since the value must equal the field's name, renaming a field also changes the stored
        // key, and values saved under the old name would no longer be found.
        foreach (var f in fields) Assert.Equal(f.Name, f.GetValue(null));
    }

    /// <summary>
    /// The default is the opposite of the expected result in each row, so an answer that fell back
    /// to the default would fail.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)] // only exactly 1 is true
    [InlineData(-1, true, false)]
    public void StoredBooleansReadTrueOnlyForOne(int stored, bool defaultValue, bool expected)
    {
        Preferences.SetInt("FLAG", stored);
        Assert.Equal(expected, PreferencesExtensions.GetBool("FLAG", defaultValue));
    }

    [Fact]
    public void AbsentBooleanTakesTheDefaultAndSetBoolStoresOneOrZero()
    {
        Assert.True(PreferencesExtensions.GetBool("MISSING", true));
        Assert.False(PreferencesExtensions.GetBool("MISSING", false));
        PreferencesExtensions.SetBool("FLAG", true);
        Assert.Equal(1, Preferences.GetInt("FLAG"));
        PreferencesExtensions.SetBool("FLAG", false);
        Assert.Equal(0, Preferences.GetInt("FLAG"));
    }

    [Fact]
    public void DatesAreStoredAsTheirJsonForm()
    {
        var date = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        PreferencesExtensions.SetDateTime(PreferenceKeys.RATE_LATER, date);
        // The number is the value of DateTime.ToBinary: 637134336000000000 ticks for this date
        // plus 4611686018427387904, the flag that marks UTC. A local or unspecified date would be
        // stored as a different number.
        Assert.Equal("{\"binary\":5248820354427387904}", Preferences.GetString(PreferenceKeys.RATE_LATER));
        Assert.Equal(date, PreferencesExtensions.GetDateTime(PreferenceKeys.RATE_LATER, DateTime.MinValue));

        // Text that cannot be parsed gives the caller's default and no exception, just like an
        // absent key.
        Preferences.SetString(PreferenceKeys.RATE_LATER, "garbage");
        Assert.Equal(SerializableDateTime.MinValue, PreferencesExtensions.GetSerializableDateTime(PreferenceKeys.RATE_LATER, SerializableDateTime.MinValue));
        Assert.Equal(DateTime.MinValue, PreferencesExtensions.GetDateTime("ABSENT", DateTime.MinValue));
    }

    [Fact]
    public void CredentialsFromAnOlderInstallMoveToProtectedStorageAndLeaveThePlainStore()
    {
        Preferences.SetString(PreferenceKeys.CREDENTIALS_ID_KEY, "player-1");
        Preferences.SetString(PreferenceKeys.CREDENTIALS_SECRET_KEY, "s3cret");
        // Saving puts the plain secret into the file on disk, so the later check of that file
        // starts from a state in which the secret is really there.
        Preferences.Save();

        // No separate migration step is called: asking for the credentials is enough to bring the
        // old values over.
        Assert.True(ChilliConnectSaveDataHelper.HasChilliConnectCredentials());
        Assert.Equal("player-1", ChilliConnectSaveDataHelper.GetCredentialsId());
        Assert.Equal("s3cret", ChilliConnectSaveDataHelper.GetCredentialsSecret());

        Assert.False(Preferences.HasKey(PreferenceKeys.CREDENTIALS_ID_KEY));
        Assert.False(Preferences.HasKey(PreferenceKeys.CREDENTIALS_SECRET_KEY));
        // Reads the file and not the loaded values, so removing the keys in memory is not enough;
        // the removal must have been written out as well.
        Assert.DoesNotContain("s3cret", File.ReadAllText(DataPath(Preferences.FileName)));
        Assert.Equal("s3cret", ProtectedStorage.Default.Get(PreferenceKeys.CREDENTIALS_SECRET_KEY));
        // Moving the secret must not leave it in a log message either.
        Assert.DoesNotContain(Logged, e => e.Message.Contains("s3cret"));

        ChilliConnectSaveDataHelper.RemoveChilliConnectCredentials();
        Assert.False(ChilliConnectSaveDataHelper.HasChilliConnectCredentials());
    }

    [Fact]
    public void PushTokenIsKeptOnlyInProtectedStorage()
    {
        Preferences.SetString(PreferenceKeys.PUSH_REGISTERED_TOKEN, "old-token");
        // The first read still returns the token from the plain store and moves it in the same
        // step, so the registration is not lost.
        Assert.Equal("old-token", PushNotificationsManager.GetRegisteredToken());
        Assert.False(Preferences.HasKey(PreferenceKeys.PUSH_REGISTERED_TOKEN));

        PushNotificationsManager.SetRegisteredToken("new-token");
        Assert.Equal("new-token", ProtectedStorage.Default.Get(PreferenceKeys.PUSH_REGISTERED_TOKEN));
        Assert.False(Preferences.HasKey(PreferenceKeys.PUSH_REGISTERED_TOKEN));
    }

    [Theory]
    [InlineData(ChilliConnectLoginMethod.MobileDeviceId, "MobileDeviceId", "MobileDeviceId")]
    [InlineData(ChilliConnectLoginMethod.ChilliConnectCredentials, "ChilliConnectCredentials", "ChilliConnectCredentials")]
    [InlineData(ChilliConnectLoginMethod.EmailAndPassword, "EmailAndPassword", null)]
    public void LoginMethodsAreStoredByNameAndAutomaticOnesTwice(ChilliConnectLoginMethod method, string last, string? automatic)
    {
        ChilliConnectSaveDataHelper.SetLastLoginMethod(method);
        Assert.Equal(last, Preferences.GetString(PreferenceKeys.LAST_LOGIN_METHOD_KEY));
        Assert.Equal(automatic is not null, Preferences.HasKey(PreferenceKeys.LAST_AUTOMATIC_LOGIN_METHOD_KEY));
        Assert.Equal(method, ChilliConnectSaveDataHelper.GetLastLoginMethod());
    }

    [Theory]
    [InlineData("Carrier pigeon")]
    [InlineData("2")]
    public void UnreadableLoginMethodReadsAsNoneAndIsRewritten(string stored)
    {
        Preferences.SetString(PreferenceKeys.LAST_LOGIN_METHOD_KEY, stored);
        Assert.Equal(ChilliConnectLoginMethod.None, ChilliConnectSaveDataHelper.GetLastLoginMethod());
        // The read has a side effect: the bad value is replaced by "None", so later reads find a
        // valid name.
        Assert.Equal("None", Preferences.GetString(PreferenceKeys.LAST_LOGIN_METHOD_KEY));
    }

    [Fact]
    public void PresenceKeysOfTutorialAndOnboarding()
    {
        Assert.False(TutorialFlowController.TutorialComplete);
        TutorialFlowController.TutorialComplete = true;
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.TUTORIAL_COMPLETE));
        TutorialFlowController.TutorialComplete = false;
        // False removes the key and does not store 0, so the flag is told by the key being there.
        Assert.False(Preferences.HasKey(PreferenceKeys.TUTORIAL_COMPLETE));

        OnboardingManager.HasPromptChallengeFriend = true;
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.ONBOARDING_PROMPT_CHALLENGE_FRIEND));
        // Written as a raw value, to tie the property to this key without going through a setter.
        Preferences.SetInt(PreferenceKeys.ONBOARDING_PROMPT_NOTIFICATIONS, 1);
        Assert.True(OnboardingManager.HasPromptedEnableNotifications);
        OnboardingManager.ClearPreferences();
        Assert.False(OnboardingManager.HasPromptedEnableNotifications);
        Assert.False(OnboardingManager.HasPromptChallengeFriend);
    }

    [Fact]
    public void ChildSafeAdsFollowTheSwitchAndTheConsentingAge()
    {
        Assert.True(AdsEnabledManager.ChildSafeAdsEnabled); // nobody has declared an age
        PrivacyManager.SetConsentData(new PrivacyConsentData { isConsentingAge = true }, "abc");
        Assert.False(AdsEnabledManager.ChildSafeAdsEnabled);
        // An explicit switch wins: child-safe ads stay on although the player has just been
        // recorded as being of consenting age.
        AdsEnabledManager.ChildSafeAdsEnabled = true;
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.ADS_ENABLE_CHILD_SAFE));
        Assert.True(AdsEnabledManager.ChildSafeAdsEnabled);
    }

    [Fact]
    public void NewSessionCountsStoresAndLogs()
    {
        // The counter is stored before the component comes up, so the new session has to continue
        // from it: 4 + 1 = 5.
        Preferences.SetInt(PreferenceKeys.SESSION_COUNTER, 4);
        new RiziVari.Runtime.Objects.SceneObject("Session").AddComponent<SessionManager>();
        SessionManager.NewSession();
        Assert.Equal(5, SessionManager.Session);
        Assert.Equal(5, Preferences.GetInt(PreferenceKeys.SESSION_COUNTER));
        // The blank lines set sessions apart in the support log, and the entry must be the last
        // thing written.
        Assert.EndsWith("\n\n\nNew Session: 5", SupportLog);
    }
}
