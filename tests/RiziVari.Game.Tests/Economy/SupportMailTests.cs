/*
 * Checks the support mail from the button press to the composed file, and which links and files
 * are passed on to the platform's opener. The mail tests go through ToPrivacyScreen, then read the
 * file named by MailComposer.LastComposed and unpack its attachments with Decoded. The link tests
 * replace Links.Opener with a list, so nothing is really opened and what was handed over can be
 * compared.
 */
using System.Text;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Economy.Support;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Game.Tests.Startup;

namespace RiziVari.Game.Tests.Economy;

/// <summary>The support mail from the privacy screen's support button, and what the platform's opener is handed.</summary>
public class SupportMailTests : StartupTest
{
    private void ToPrivacyScreen()
    {
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        Screens.TransitionToMenu("PrivacyMenu", MenuStackOptions.Push);
        Engine.Tick(1.0 / 60);
    }

    /// <summary>
    /// Returns the text of a named attachment. Its part has to have the file name as the last
    /// header, followed by a blank line.
    /// </summary>
    private static string Decoded(string mail, string fileName)
    {
        var start = mail.IndexOf("filename=\"" + fileName + "\"\r\n\r\n", StringComparison.Ordinal);
        Assert.True(start >= 0, fileName + " is attached");
        // The body starts 4 characters after the blank line's CRLF pair and ends at the next "--",
        // which opens the boundary. Base64 in its standard alphabet has no hyphen, so the cut
        // cannot fall inside the data. The line breaks are removed before decoding.
        var body = mail[(mail.IndexOf("\r\n\r\n", start, StringComparison.Ordinal) + 4)..];
        return Encoding.UTF8.GetString(Convert.FromBase64String(body[..body.IndexOf("--", StringComparison.Ordinal)].Replace("\r\n", "")));
    }

    [Fact]
    public void TheSupportButtonComposesAMailWithTheDetailsAndTheSupportLogAttachedInOrder()
    {
        ToPrivacyScreen();
        var player = ChilliConnectManager.ChilliConnectId;
        Screens.GetCurrentMenu()!.SceneObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "SupportButton").Click();
        var popup = TopPopup()!;
        Assert.Equal("Contact support", Heading(popup));
        Answer(popup, "Write email");
        Assert.True(popup.IsDismissed);

        var mail = File.ReadAllText(MailComposer.LastComposed!);
        // The file that was composed is also the one that was opened.
        Assert.Equal(MailComposer.LastComposed, Links.LastOpened);
        Assert.Contains("To: " + Constants.URLs.supportEmail + "\r\n", mail);
        Assert.Contains("Subject: Tolvane support request. UID:" + player + "\r\n", mail);
        var names = System.Text.RegularExpressions.Regex.Matches(mail, "filename=\"([^\"]+)\"").Select(m => m.Groups[1].Value);
        Assert.Equal(["supportDetails.txt", "supportLog.txt"], names);
        var details = Decoded(mail, "supportDetails.txt");
        Assert.Equal(File.ReadAllText(DataPath("supportDetails.txt")), details);
        Assert.StartsWith("Tolvane Support Details:\nPlayerId:        " + player + "\nVersion:         ", details);
        // Drops the heading and empty lines. Eleven detail lines remain, which together with the
        // heading make the 12 checked next.
        var labels = details.Split('\n').Skip(1).Where(l => l.Length > 0).ToList();
        Assert.Equal(12, labels.Count + 1);
        // Values line up at index 17: "PlayerId:" has 9 characters and is padded with 8 spaces.
        // Each line needs a label ending in a colon within that width, and at least one character
        // after it.
        Assert.All(labels, l => Assert.True(l.Length > 17 && l[16] == ' ' && l[..17].TrimEnd().EndsWith(':'), l));
        Assert.Contains("\nSending support request.", Decoded(mail, "supportLog.txt"));
    }

    [Fact]
    public void AComposerThatCannotWriteFailsToTheCallerAndKeepsTheDetailsFile()
    {
        ToPrivacyScreen();
        // A file in the place of the outbox folder makes writing the mail fail on any system,
        // without changing permissions.
        File.WriteAllText(DataPath(MailComposer.OutboxFolder), "a file where the outbox folder should be");
        Assert.ThrowsAny<IOException>(() => CustomerSupportManager.ComposeSupportRequestEmail());
        Assert.True(File.Exists(DataPath("supportDetails.txt")));

        // From the popup the player is told instead.
        Answer(CustomerSupportManager.ShowSupportEmailPopup()!, "Write email");
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_POPUP_MESSAGE_SUPPORT_EMAIL_FAILED"), TopPopup()!.message!.Text);
    }

    /// <summary>
    /// A link passes by its scheme, here https or market. Text without a scheme, or with an option
    /// in front of a valid address, is dropped without an exception.
    /// </summary>
    [Theory]
    [InlineData("https://rizivari.example/terms", true)]
    [InlineData("market://details?id=com.rizivari.golf", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help https://x.example", false)]
    [InlineData("rizivari.example/terms", false)]
    [InlineData("smb://host/share", false)]
    public void OnlyWebAndStoreLinksReachTheOpener(string link, bool opened)
    {
        var handed = new List<string>();
        Links.Opener = handed.Add;
        Links.OpenUrl(link);
        Assert.Equal(opened ? [link] : [], handed);
    }

    [Fact]
    public void OnlyFilesOfTheDataFolderReachTheOpener()
    {
        // Four files are tried and only the first may pass: one in the folder, one outside it, one
        // that starts with the folder's path but leaves it through "..", and one that does not
        // exist.
        var handed = new List<string>();
        Links.Opener = handed.Add;
        File.WriteAllText(DataPath("mine.eml"), "x");
        var outside = Path.GetTempFileName();
        try
        {
            Links.OpenFile(DataPath("mine.eml"));
            Links.OpenFile(outside);
            Links.OpenFile(Path.Combine(DataFolder, "..", Path.GetFileName(outside)));
            Links.OpenFile(DataPath("missing.eml"));
        }
        finally
        {
            File.Delete(outside);
        }
        Assert.Equal([DataPath("mine.eml")], handed);
    }
}
