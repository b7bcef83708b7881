using System.Text;

namespace RiziVari.Game.Platform;

/// <summary>
/// The device's mail composer: the message is written as a mail file (MIME, attachments in base64) in the data
/// folder's outbox and opened with the desktop's mail program. A failure to write is passed to the caller.
/// </summary>
public static class MailComposer
{
    public const string OutboxFolder = "outbox";

    static MailComposer() => Engine.ResetHooks += () => LastComposed = null;

    /// <summary>The mail file written last.</summary>
    public static string? LastComposed { get; private set; }

    /// <summary>Writes the mail and opens it; <paramref name="chooserTitle"/> names the choice of mail program.</summary>
    public static string Compose(MailMessage message, string chooserTitle)
    {
        var folder = Path.Combine(AppData.Root, OutboxFolder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "mail-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".eml");
        File.WriteAllText(path, Mime(message), Encoding.ASCII);
        LastComposed = path;
        Log.Info(chooserTitle + ": " + path);
        Links.OpenFile(path);
        return path;
    }

    private static string Mime(MailMessage message)
    {
        var boundary = "=_" + Guid.NewGuid().ToString("N");
        var mail = new StringBuilder();
        mail.Append("To: ").Append(HeaderText(message.to)).Append("\r\n");
        mail.Append("Subject: ").Append(HeaderText(message.subject)).Append("\r\n");
        mail.Append("X-Unsent: 1\r\nMIME-Version: 1.0\r\n");
        mail.Append("Content-Type: multipart/mixed; boundary=\"").Append(boundary).Append("\"\r\n\r\n");
        mail.Append("--").Append(boundary).Append("\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Transfer-Encoding: base64\r\n\r\n");
        mail.Append(Base64Lines(Encoding.UTF8.GetBytes(message.body)));
        foreach (var file in message.attachments)
        {
            var name = HeaderText(Path.GetFileName(file)).Replace("\"", "");
            mail.Append("--").Append(boundary).Append("\r\nContent-Type: application/octet-stream; name=\"").Append(name).Append("\"\r\n");
            mail.Append("Content-Transfer-Encoding: base64\r\nContent-Disposition: attachment; filename=\"").Append(name).Append("\"\r\n\r\n");
            mail.Append(Base64Lines(File.Exists(file) ? File.ReadAllBytes(file) : []));
        }
        mail.Append("--").Append(boundary).Append("--\r\n");
        return mail.ToString();
    }

    // Headers are one line of plain text: a line break in a value would start a header of its own.
    private static string HeaderText(string value)
    {
        var plain = new string(value.Where(c => c >= ' ' && c < 0x7F).ToArray());
        return plain.Length == value.Length ? plain : "=?utf-8?B?" + Convert.ToBase64String(Encoding.UTF8.GetBytes(value.Replace("\r", " ").Replace("\n", " "))) + "?=";
    }

    private static string Base64Lines(byte[] bytes)
    {
        var text = Convert.ToBase64String(bytes);
        var lines = new StringBuilder();
        for (var i = 0; i < text.Length; i += 76) lines.Append(text, i, Math.Min(76, text.Length - i)).Append("\r\n");
        return lines.ToString();
    }
}
