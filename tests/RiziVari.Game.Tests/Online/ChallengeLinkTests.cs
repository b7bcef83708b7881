/*
 * Checks how DeepLinkManager turns link text into a pending action and what the running game does
 * with it. The parsing tests hand text to HandleLaunchURL and read Pending and LastRefusal, both
 * static, so a second link acts on what the first one left. The signed-in tests go through
 * OnDeepLinkActivated instead, where a recognised link becomes a question popup and a foreign one
 * a message, and neither stays pending. The last tests cover a link passed from a second launch
 * through LinkInbox to DeepLinkListener, and the clipboard text ShareSheet writes.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Links;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Game.Tests.Core;
using RiziVari.TestSupport;

namespace RiziVari.Game.Tests.Online;

/// <summary>Links the game builds and reads: one action from the first parameter, asked before it runs.</summary>
public sealed class ChallengeLinkTests : GameTest
{
    /// <summary>
    /// A full id in the 8-4-4-4-12 form; the row in Links that drops its last group is refused.
    /// </summary>
    private const string MatchId = "0a1b2c3d-4e5f-6a7b-8c9d-0e1f2a3b4c5d";
    private static string Base => DeepLinkManager.landingPageBase;

    public ChallengeLinkTests()
    {
        GameBoot.Popups();
    }

    /// <summary>
    /// Refusal rows differ from a good link in one point: the action is not the first parameter,
    /// its value is empty or cut short, its case is wrong, or the equals sign is doubled or
    /// missing. For example, "?player=Ann&amp;joinmatch=..." gives null although it holds a valid
    /// match id, because player comes first.
    /// </summary>
    public static TheoryData<string, string?> Links => new()
    {
        // link, the action it gives (none: refused)
        { Base + "?joinmatch=" + MatchId + "&player=Ann", DeepLinkManager.JoinMatch },
        { Base + "?startmatch=casualvsgame", DeepLinkManager.StartMatch },
        { Base + "?startmatch=challengefriend&player=Ann", DeepLinkManager.StartMatch },
        { Base + "?addfriend=player-7&player=Ann", DeepLinkManager.AddFriend },
        { Base + "?player=Ann&joinmatch=" + MatchId, null },
        { Base + "?joinmatch=&player=Ann", null },
        { Base + "?joinmatch=0a1b2c3d-4e5f-6a7b-8c9d", null },
        { Base + "?startmatch=Casualvsgame", null },
        { Base + "?joinmatch==" + MatchId, null },
        { Base + "?joinmatch", null },
        { Base + "?player&joinmatch==x", null },
        { Base, null },
        { Base + "?", null },
        { "https://elsewhere.example/?joinmatch=" + MatchId, null },
        { "not a link", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void OnlyTheFirstParameterOfOurOwnLinksGivesAnAction(string link, string? expected)
    {
        // Leaves a valid action pending first, so a refused row proves that the old action was
        // cleared and not merely that none was ever set.
        DeepLinkManager.HandleLaunchURL(Base + "?startmatch=casualvsgame");
        DeepLinkManager.HandleLaunchURL(link);
        Assert.Equal(expected, DeepLinkManager.Pending?.Kind);
        // A refused link clears what was pending and says why.
        Assert.Equal(expected is null, DeepLinkManager.LastRefusal == DeepLinkManager.NotRecognisedMessage);
    }

    [Fact]
    public void BuiltLinksEncodeTheirValuesAndReadBackTheSameMatch()
    {
        var link = DeepLinkManager.BuildChallengeLink(MatchId, "Ann & Bob=1?");
        // In the expected text the space is %20, the ampersand %26, the equals sign %3D and the
        // question mark %3F, so the name cannot end its own parameter or begin another.
        Assert.StartsWith(Base + "?joinmatch=" + MatchId + "&player=Ann%20%26%20Bob%3D1%3F", link);
        DeepLinkManager.HandleLaunchURL(link);
        Assert.Equal((DeepLinkManager.JoinMatch, MatchId), (DeepLinkManager.Pending?.Kind, DeepLinkManager.Pending?.Value));

        // A player id that would split the query stays one value.
        DeepLinkManager.HandleLaunchURL(DeepLinkManager.BuildAddFriendLink("a&joinmatch=b", "Ann"));
        Assert.Equal((DeepLinkManager.AddFriend, "a&joinmatch=b"), (DeepLinkManager.Pending?.Kind, DeepLinkManager.Pending?.Value));
    }

    private static List<UniversalPopup> Shown() => SceneObject.FindAll<UniversalPopup>().ToList();

    /// <summary>
    /// Finds the button by its localised label, as a player would. Last throws when no button
    /// carries that text, so a missing answer fails the test here and not in a later assertion.
    /// </summary>
    private static void Tap(string textKey)
    {
        var text = LocalisationManager.GetLocalisedString(textKey);
        SceneObject.FindAll<UniversalPopupButton>().Last(b => b.text?.Text == text).OnClick();
    }

    [Theory]
    [InlineData("ID_CANCEL", false)]
    [InlineData("ID_OK", true)]
    public void ALinkOpenedWhileSignedInAsksFirstAndActsOnlyOnYes(string answer, bool acts)
    {
        ChilliConnectManager.CompleteLogin("me");
        new SceneObject("Game Flow").AddComponent<CommonController>();
        DeepLinkManager.OnDeepLinkActivated(Base + "?joinmatch=" + MatchId);
        // The action has moved into the question, so nothing is left pending that could run a
        // second time.
        Assert.False(DeepLinkManager.HasDeepLinkAction());
        var question = Assert.Single(Shown());
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_LINK_CONFIRM_JOIN"), question.message!.Text);
        // Must be null before the answer: the final assertion reads a non-null LastError as the
        // sign that the join ran.
        Assert.Null(CasualVsGameController.LastError);

        Tap(answer);
        // Without a backend the join's request reports the missing connection: proof that it ran.
        Assert.Equal(acts, CasualVsGameController.LastError is not null);
    }

    [Fact]
    public void AForeignLinkWhileSignedInShowsAMessageAndDoesNothing()
    {
        ChilliConnectManager.CompleteLogin("me");
        DeepLinkManager.OnDeepLinkActivated("https://elsewhere.example/?addfriend=x");
        var popup = Assert.Single(Shown());
        Assert.Equal(LocalisationManager.GetLocalisedString(DeepLinkManager.NotRecognisedMessage), popup.message!.Text);
        Assert.False(DeepLinkManager.HasDeepLinkAction());
    }

    [Fact]
    public void ALinkHandedOverByASecondLaunchReachesTheRunningGame()
    {
        // The first claim stands for the running game and hands over no link. It has to be
        // released in the finally block, or the folder would stay taken for later tests in this
        // process.
        Assert.True(LinkInbox.ClaimDataFolder(null));
        try
        {
            var link = Base + "?startmatch=casualvsgame";
            Assert.False(LinkInbox.ClaimDataFolder(link), "the second launch finds the folder taken");
            new SceneObject("Links").AddComponent<DeepLinkListener>();
            var host = new HeadlessHost(1.0 / 60);
            host.Run(60);
            Assert.Equal(DeepLinkManager.StartMatch, DeepLinkManager.Pending?.Kind);
            // The listener took the link out of the inbox, so it cannot be delivered again.
            Assert.Empty(LinkInbox.TakeHandedOver());
        }
        finally
        {
            LinkInbox.ReleaseDataFolder();
        }
    }

    [Fact]
    public void SharingPutsTitleAndTextOnTheClipboardAndSaysSo()
    {
        string? clipboard = null;
        // Replaces the clipboard writer with a capture, so the exact text can be compared: title,
        // line break, text.
        UiSystem.ClipboardSet = t => clipboard = t;
        ShareSheet.Share("Play me", "Join: " + Base);
        Assert.Equal("Play me\nJoin: " + Base, clipboard);
        Assert.Equal(LocalisationManager.GetLocalisedString(ShareSheet.CopiedNotice), Assert.Single(Shown()).message!.Text);
    }
}
