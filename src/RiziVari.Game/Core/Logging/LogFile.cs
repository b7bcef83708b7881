using RiziVari.Game.Core.Save;

namespace RiziVari.Game.Core.Logging;

/// <summary>
/// The support log: at most the last 80,000 characters of notable events and errors, attached to support
/// mails and emptied on quit. Entries are appended; passing the limit trims the log to its last 60,000
/// characters from a line start. Logging never fails to its caller: a failed write goes to the console.
/// </summary>
public static class LogFile
{
    public const string logFile = "supportLog.txt";
    public const int maxFileLength = 80000;

    static LogFile() => Engine.ResetHooks += () => LogFileFullPath = null;

    /// <summary>The path of the last write; none before the first write of the process.</summary>
    public static string? LogFileFullPath { get; set; }

    public static void Log(string text) => Append("\n" + text);

    public static void LogError(string text) => Append("\nError: " + text);

    public static void ClearLog() => Write(() => SaveFileSystem.SaveFile(logFile, "", maxFileLength));

    /// <summary>What a trim keeps: room below the limit, so that a full log is not rewritten for every entry.</summary>
    internal const int trimmedLength = maxFileLength * 3 / 4;

    // Appends in place; only an entry that takes the log past its limit rewrites it, trimmed.
    private static void Append(string entry) => Write(() =>
    {
        var path = SaveFileSystem.GetFilePath(logFile);
        // A file's bytes are never fewer than its characters, so this needs no read.
        if (DataFile.Length(path) + entry.Length <= maxFileLength)
        {
            DataFile.AppendAllText(path, entry);
            return path;
        }
        var text = SaveFileSystem.ReadFile(logFile) + entry;
        if (text.Length <= maxFileLength)
        {
            DataFile.AppendAllText(path, entry);
            return path;
        }
        return SaveFileSystem.SaveFile(logFile, SaveFileSystem.TrimFileContentToMaxSize(text, trimmedLength));
    });

    // The log is a trail for support; losing an entry must not break the flow that logged it.
    private static void Write(Func<string> write)
    {
        try
        {
            LogFileFullPath = write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Runtime.Logging.Log.Error("Support log write failed: " + e.Message);
        }
    }
}
