using System.Text;

namespace RiziVari.Backend.Accounts;

/// <summary>
/// The service's stand-in for a mail server: each mail becomes one file in a folder of the backend's data,
/// written whole under a temporary name and then renamed, so a reader never sees half a mail. Mails carry live
/// reset codes, so the folder and every mail are readable by the service's own user only.
/// </summary>
public sealed class MailOutbox
{
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public MailOutbox(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>Writes the mail and answers its file.</summary>
    public string Send(string to, string subject, string body, DateTime now)
    {
        PrepareFolder();
        var name = now.ToString("yyyyMMdd'T'HHmmssfffffff", System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N") + ".eml";
        var path = Path.Combine(Folder, name);
        var text = new StringBuilder()
            .Append("To: ").Append(to).Append("\r\n")
            .Append("Subject: ").Append(subject).Append("\r\n")
            .Append("Date: ").Append(now.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append("\r\n")
            .Append("Content-Type: text/plain; charset=utf-8\r\n\r\n")
            .Append(body).ToString();
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // Created with its final mode, so the code is never readable by others, not even for a moment.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnlyFile;
        using (var writer = new StreamWriter(temporary, new UTF8Encoding(false), options)) writer.Write(text);
        File.Move(temporary, path);
        return path;
    }

    // A folder made by an older service (0755) is closed up too.
    private void PrepareFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(Folder);
            return;
        }
        var folder = Directory.CreateDirectory(Folder, OwnerOnlyFolder);
        if (folder.UnixFileMode != OwnerOnlyFolder) File.SetUnixFileMode(Folder, OwnerOnlyFolder);
    }
}
