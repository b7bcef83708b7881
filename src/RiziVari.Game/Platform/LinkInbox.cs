namespace RiziVari.Game.Platform;

/// <summary>
/// How links reach the game: the link it was launched with, and links handed over by a second launch on
/// the same data folder while this one runs (through a file in that folder; the running game holds a lock).
/// </summary>
public static class LinkInbox
{
    public const string LockFileName = "running.lock";
    public const string InboxFolderName = "links";

    private static FileStream? runningLock;

    static LinkInbox() => Engine.ResetHooks += () => LaunchLink = null;

    /// <summary>The link given with --link at launch; none without.</summary>
    public static string? LaunchLink { get; set; }

    private static string? inboxRoot;
    private static string inboxFolder = "";

    // Looked at twice a second: the path is made once per data folder.
    private static string InboxFolder
    {
        get
        {
            var root = AppData.Root;
            if (!ReferenceEquals(root, inboxRoot))
            {
                inboxFolder = Path.Combine(root, InboxFolderName);
                inboxRoot = root;
            }
            return inboxFolder;
        }
    }

    /// <summary>
    /// Claims the data folder for this process. False when another game holds it: the link, when there is
    /// one, has then been handed to that game, and this launch should end.
    /// </summary>
    public static bool ClaimDataFolder(string? link)
    {
        Directory.CreateDirectory(AppData.Root);
        try
        {
            runningLock = new FileStream(Path.Combine(AppData.Root, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException)
        {
            if (!string.IsNullOrEmpty(link)) HandOver(link);
            return false;
        }
    }

    public static void ReleaseDataFolder()
    {
        runningLock?.Dispose();
        runningLock = null;
    }

    /// <summary>Leaves the link for the running game; written whole, then renamed, so it is never read half done.</summary>
    public static void HandOver(string link)
    {
        Directory.CreateDirectory(InboxFolder);
        var name = DateTime.UtcNow.Ticks.ToString("D19", System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
        var temp = Path.Combine(InboxFolder, name + ".tmp");
        File.WriteAllText(temp, link);
        File.Move(temp, Path.Combine(InboxFolder, name + ".link"));
    }

    /// <summary>The links handed over since the last look, oldest first; each is taken once.</summary>
    public static IReadOnlyList<string> TakeHandedOver()
    {
        if (!Directory.Exists(InboxFolder)) return [];
        var links = new List<string>();
        foreach (var file in Directory.GetFiles(InboxFolder, "*.link").Order(StringComparer.Ordinal))
        {
            try
            {
                var text = File.ReadAllText(file);
                File.Delete(file);
                // Only the first line counts: a link is one line.
                var link = text.Split('\n')[0].Trim();
                if (link.Length is > 0 and <= 2048) links.Add(link);
            }
            catch (IOException)
            {
                // Still being moved in: taken at the next look.
            }
        }
        return links;
    }
}
