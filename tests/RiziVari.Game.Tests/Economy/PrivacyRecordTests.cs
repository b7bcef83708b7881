/*
 * Exercises the consent record that PrivacyManager keeps in static state: the policy agreement,
 * the age check and the analytics answer. The tests set answers through its methods, then read the
 * derived properties and the settingsDirty flag that marks a changed record. The last two cover
 * binding the record to a player, from stored text or from nothing.
 */
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Economy;

public class PrivacyRecordTests : GameTest
{
    [Fact]
    public void AFreshRecordCountsAsAskedForAnalyticsButNotAgreedNorAgeChecked()
    {
        Assert.False(PrivacyManager.HasAgreedToPrivacyPolicy);
        Assert.False(PrivacyManager.HasCheckedAge);
        Assert.False(PrivacyManager.IsAgeOfConsent);
        Assert.False(PrivacyManager.GivenAnalyticsConsent);
        // True although no answer was given, because the record is not of age; once
        // SetOverAgeOfConsent is called the question becomes open.
        Assert.True(PrivacyManager.HasAskedForConsent);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void OnlyAnAgreementAfterThePolicyDateCounts(long ticksAfter, bool agreed)
    {
        // The agreement must be strictly later than the policy's date: the same tick does not
        // count, one tick more does.
        PrivacyManager.consentData.privacyPolicyAgreementDate = new SerializableDateTime(PrivacyManager.lastPrivacyPolicyUpdate.AddTicks(ticksAfter));
        Assert.Equal(agreed, PrivacyManager.HasAgreedToPrivacyPolicy);
    }

    [Fact]
    public void AnUnderAgeAnswerHoldsForAYearAndNeverGivesConsent()
    {
        PrivacyManager.SetUnderAgeOfConsent();
        // The answer is yes, but the age set before it keeps consent false.
        PrivacyManager.SetAnalyticsConsent(true);
        Assert.True(PrivacyManager.HasCheckedAge);
        Assert.True(PrivacyManager.HasAskedForConsent);
        Assert.False(PrivacyManager.GivenAnalyticsConsent);
        Assert.Equal("false", PrivacyManager.AdsConsentFlag);
        var recheck = PrivacyManager.consentData.ageCheckDate.AsDateTime();
        // The recheck date lies a year ahead; the range leaves room for a leap year and for the
        // time the test takes.
        Assert.InRange((recheck - DateTime.UtcNow).TotalDays, 364, 367);
        // Of age later: the old check date stays, and the analytics question is still open.
        PrivacyManager.SetOverAgeOfConsent();
        Assert.Equal(recheck, PrivacyManager.consentData.ageCheckDate.AsDateTime());
        Assert.False(PrivacyManager.HasAskedForConsent);
    }

    [Fact]
    public void TheSameAnswerTwiceLeavesTheRecordClean()
    {
        PrivacyManager.SetOverAgeOfConsent();
        PrivacyManager.SetAnalyticsConsent(false);
        Assert.True(PrivacyManager.settingsDirty);
        // Cleared by hand, so that the next check sees only what the repeated answer does.
        PrivacyManager.settingsDirty = false;
        PrivacyManager.SetAnalyticsConsent(false);
        Assert.False(PrivacyManager.settingsDirty);
        PrivacyManager.SetAnalyticsConsent(true);
        Assert.True(PrivacyManager.settingsDirty);
        Assert.True(DataCollectionHelper.CollectionAllowed);
        Assert.True(DataCollectionHelper.RuntimeAnalyticsDisabled); // the earlier withdrawal stays for the process
    }

    [Fact]
    public void StoredTextThatDoesNotParseAsksAgainButStaysBound()
    {
        // Set first, so that a false value afterwards shows the unreadable text replaced the old
        // record instead of leaving it.
        PrivacyManager.SetOverAgeOfConsent();
        PrivacyManager.SetConsentData("abc", "{not json");
        Assert.True(PrivacyManager.IsInitialised("abc"));
        Assert.False(PrivacyManager.IsAgeOfConsent);
        Assert.False(PrivacyManager.settingsDirty);
        Assert.True(LoggedError("Could not load privacy data"));
    }

    [Fact]
    public void BindingToAnotherPlayerStartsFromAnEmptyRecord()
    {
        PrivacyManager.Initialise("a");
        PrivacyManager.SetOverAgeOfConsent();
        PrivacyManager.Initialise("b");
        // The age given by "a" must not carry over to "b".
        Assert.False(PrivacyManager.IsAgeOfConsent);
        Assert.True(PrivacyManager.IsInitialised("b"));
    }
}
