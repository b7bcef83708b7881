namespace RiziVari.Game.Platform;

/// <summary>
/// Opening a link or a file outside the game; the executable supplies the desktop's opener. Only web and store
/// links and files of the data folder are handed on: anything else (a link scheme of another program, a path
/// elsewhere) is refused and logged.
/// </summary>
public static class Links
{
    private static readonly string[] OpenableSchemes = ["https", "http", "market"];

    static Links() => Engine.ResetHooks += () =>
    {
        Opener = null;
        LastOpened = null;
    };

    /// <summary>Opens a link on this machine; none leaves links unopened (headless runs and tests).</summary>
    public static Action<string>? Opener { get; set; }

    /// <summary>The last link or file the game asked to open.</summary>
    public static string? LastOpened { get; private set; }

    public static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !OpenableSchemes.Contains(uri.Scheme) || uri.IsFile)
        {
            Log.Error("Not a link the game opens: " + url);
            return;
        }
        Open(url);
    }

    /// <summary>Opens a file the game wrote in its data folder with the desktop's program for it.</summary>
    public static void OpenFile(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetFullPath(AppData.Root) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal) || !File.Exists(full))
        {
            Log.Error("Not a file of the data folder: " + path);
            return;
        }
        Open(full);
    }

    private static void Open(string target)
    {
        LastOpened = target;
        Log.Info("Opening " + target);
        try
        {
            Opener?.Invoke(target);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Error("Could not open " + target + ": " + e.Message);
        }
    }
}
