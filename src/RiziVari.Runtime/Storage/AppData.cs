namespace RiziVari.Runtime.Storage;

/// <summary>
/// The folder that holds every file the game keeps: <c>$XDG_DATA_HOME/RiziVari</c>, else
/// <c>~/.local/share/RiziVari</c>, unless <see cref="SetRoot"/> chose another (two players side by side).
/// </summary>
public static class AppData
{
    public const string FolderName = "RiziVari";

    private static string? _root;

    /// <summary>The data folder, created on first use.</summary>
    public static string Root
    {
        get
        {
            if (_root is null)
            {
                var root = DefaultRoot();
                Directory.CreateDirectory(root);
                _root = root;
                ClearStaleTemporaries(root);
            }
            return _root;
        }
    }

    public static void SetRoot(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        var root = Path.GetFullPath(directory);
        Directory.CreateDirectory(root);
        _root = root;
        ClearStaleTemporaries(root);
    }

    // Writes killed before their rename leave temporaries that nothing else would ever remove.
    private static void ClearStaleTemporaries(string root)
    {
        var removed = DataFile.RemoveStaleTemporaries(root);
        if (removed > 0)
            Log.Info($"AppData: removed {removed} unfinished temporary file(s) from {root}.");
    }

    /// <summary>The path of a file directly inside the data folder.</summary>
    /// <exception cref="ArgumentException">The name is empty or would lead out of the folder.</exception>
    public static string PathOf(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        // Names can come from the backend (leaderboard keys); they must not climb out of the folder.
        if (fileName is "." or ".." || fileName.IndexOfAny(['/', '\\', '\0']) >= 0 || Path.IsPathRooted(fileName))
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        return Path.Combine(Root, fileName);
    }

    /// <summary>Back to the default folder, worked out again on next use.</summary>
    public static void Reset() => _root = null;

    internal static string DefaultRoot()
    {
        // The XDG rules ignore a relative value.
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
                throw new InvalidOperationException("No home folder to keep data in; choose a data folder with --data-dir.");
            dataHome = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(dataHome, FolderName);
    }
}
