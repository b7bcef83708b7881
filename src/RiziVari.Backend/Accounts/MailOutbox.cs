using System.Text;

namespace RiziVari.Backend.Accounts;

/// <summary>
/// The service's stand-in for a mail server: each mail becomes one file in a folder of the backend's data,
/// written whole under a temporary name and then renamed, so a reader never sees half a mail.
/// </summary>
public sealed class MailOutbox
{
    public MailOutbox(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>Writes the mail and answers its file.</summary>
    public string Send(string to, string subject, string body, DateTime now)
    {
        Directory.CreateDirectory(Folder);
        var name = now.ToString("yyyyMMdd'T'HHmmssfffffff", System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N") + ".eml";
        var path = Path.Combine(Folder, name);
        var text = new StringBuilder()
            .Append("To: ").Append(to).Append("\r\n")
            .Append("Subject: ").Append(subject).Append("\r\n")
            .Append("Date: ").Append(now.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append("\r\n")
            .Append("Content-Type: text/plain; charset=utf-8\r\n\r\n")
            .Append(body).ToString();
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, text, new UTF8Encoding(false));
        File.Move(temporary, path);
        return path;
    }
}
