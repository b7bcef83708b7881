/*
 * Sends a support request by mail. ShowSupportEmailPopup asks first, and its button runs
 * ComposeFromPopup, which calls ComposeSupportRequestEmail to write the SupportDetails text to a
 * file and hand it to the composer together with the log. Code that calls
 * ComposeSupportRequestEmail directly receives its exceptions, while the popup path turns file and
 * access failures into an error popup.
 */
using System.Text;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Core.Singletons;
using RiziVari.Game.Economy.AppVersion;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;

namespace RiziVari.Game.Economy.Support;

/// <summary>The support mail, with the device's details and the support log attached; it empties the log when the app quits.</summary>
public sealed class CustomerSupportManager : SingletonComponent<CustomerSupportManager>
{
    public const string supportDetailsFile = "supportDetails.txt";
    public const string SubjectPrefix = "Tolvane support request. UID:";

    public UniversalPopup? universalPopup;

    /// <summary>
    /// Composing a mail does not empty the log here, so a second request in the same session can
    /// still carry the earlier entries.
    /// </summary>
    protected override void OnApplicationQuit() => LogFile.ClearLog();

    public static UniversalPopup? ShowSupportEmailPopup()
    {
        // The popup assigned to this component comes first, then the shared template; a null
        // return tells the caller that nothing was shown.
        var template = Instance?.universalPopup ?? UniversalPopupHelper.UniversalPopup;
        if (!template.Exists())
        {
            Log.Error("CustomerSupportManager: no popup template.");
            return null;
        }
        return template!.Instantiate()
            .SetHeading("ID_POPUP_HEADING_SEND_SUPPORT_EMAIL")
            .SetMessage("ID_POPUP_MESSAGE_SEND_SUPPORT_EMAIL")
            .SetButtonOption("ID_COMPOSE_EMAIL", ComposeFromPopup)
            .ShowDismissButton()
            .Show();
    }

    // The popup's button has no caller to pass a failure to: the player is told instead.
    private static void ComposeFromPopup()
    {
        try
        {
            ComposeSupportRequestEmail();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The filter admits only I/O and access failures; any other exception passes through
            // to whatever invoked the button.
            Log.Error("The support mail could not be written: " + e.Message);
            UniversalPopupHelper.ShowErrorPopup("ID_POPUP_MESSAGE_SUPPORT_EMAIL_FAILED");
        }
    }

    /// <summary>Writes the details file, logs the request and hands the mail to the composer; a composer failure reaches the caller.</summary>
    public static string ComposeSupportRequestEmail()
    {
        var playerId = ChilliConnectManager.ChilliConnectId;
        // Saved first because the returned value becomes the first attachment; if the write
        // throws, no mail is composed.
        var details = SaveFileSystem.SaveFile(supportDetailsFile, SupportDetails(playerId), -1);
        LogFile.Log("Sending support request.");
        // When the log reports no full path, the path the save system gives for the log's file
        // name is attached instead.
        var message = new MailMessage
        {
            to = Constants.URLs.supportEmail,
            subject = SubjectPrefix + playerId,
            attachments = [details, LogFile.LogFileFullPath ?? SaveFileSystem.GetFilePath(LogFile.logFile)],
        };
        return MailComposer.Compose(message, LocalisationManager.GetLocalisedString("ID_EMAIL_APP_SELECT_ANNOTATION"));
    }

    /// <summary>The device-details text: one labelled line each, labels padded to 17 characters.</summary>
    public static string SupportDetails(string playerId)
    {
        // Most labels carry their own padding: "PlayerId:" is 9 characters plus 8 spaces. A new
        // label needs the same width of 17 for its value to line up.
        var text = new StringBuilder("Tolvane Support Details:");
        text.Append("\nPlayerId:        ").Append(playerId);
        text.Append("\nVersion:         ").Append(ApplicationVersionManager.MajorMinorBuildVersion);
        text.Append("\nQuality Setting: ").Append(DeviceInfo.QualityLevel).Append('\n');
        // The newline ending the previous line and this one together leave a blank line between
        // groups. The label has 16 characters, so PadRight adds one space.
        text.Append('\n').Append("Runtime Version:".PadRight(17)).Append(typeof(Engine).Assembly.GetName().Version).Append(" (.NET ").Append(Environment.Version).Append(')');
        text.Append("\nPlatform:        ").Append(DeviceInfo.PlatformName).Append('\n');
        text.Append("\nDevice Type:     ").Append(DeviceInfo.DeviceType);
        text.Append("\nDevice Model:    ").Append(DeviceInfo.DeviceModel).Append('\n');
        text.Append("\nGraphics Name:   ").Append(DeviceInfo.GraphicsName);
        text.Append("\nGraphics Type:   ").Append(DeviceInfo.GraphicsType);
        text.Append("\nGraphics Size:   ").Append(DeviceInfo.GraphicsMemoryMegabytes);
        text.Append("\nGraphics Vendor: ").Append(DeviceInfo.GraphicsVendor);
        return text.ToString();
    }
}
