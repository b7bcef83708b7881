/*
 * Checks that linking this device waits for the player's answer. The test launches to the main
 * menu, marks the last login as one by e-mail, calls TryLinkDeviceId and answers the prompt. The
 * stored login method then tells the outcome: it changes to the device id after a yes and stays
 * e-mail after a no.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Tests.Startup;

/// <summary>A player who logged in by e-mail is asked before this device is linked to the account.</summary>
public class LinkDevicePromptTests : StartupTest
{
    [Theory]
    [InlineData("Link", ChilliConnectLoginMethod.MobileDeviceId, "Success!")]
    [InlineData("No Thanks", ChilliConnectLoginMethod.EmailAndPassword, null)]
    public void TheAnswerDecidesTheLink(string answer, ChilliConnectLoginMethod after, string? heading)
    {
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        RunUntil(() => TopPopup() is null, "the start-up popups to close");
        // Set after the launch, because the launch's own login stores its method too.
        ChilliConnectSaveDataHelper.SetLastLoginMethod(ChilliConnectLoginMethod.EmailAndPassword);

        ChilliConnectManager.TryLinkDeviceId();
        var prompt = TopPopup();
        Assert.NotNull(prompt);
        Assert.Equal(Localise("ID_POPUP_MESSAGE_LINK_DEVICE_PROMPT"), prompt!.message?.Text);
        Assert.Equal(ChilliConnectLoginMethod.EmailAndPassword, ChilliConnectSaveDataHelper.GetLastLoginMethod()); // nothing sent unasked

        Answer(prompt, answer);
        // A null heading stands for the refusal, which ends with no popup at all, while accepting
        // must bring up a popup with the expected heading.
        if (heading is null) RunUntil(() => TopPopup() is null, "every popup to close");
        else RunUntil(() => TopPopup() is { } p && Heading(p) == heading, "the link's answer");
        Assert.Equal(after, ChilliConnectSaveDataHelper.GetLastLoginMethod());
    }

    private static string Localise(string id) => LocalisationManager.GetLocalisedString(id);
}
