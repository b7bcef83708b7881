using RiziVari.Runtime;

namespace RiziVari.Game.Core.Logging;

/// <summary>
/// The support log: the last 80,000 characters of notable events and errors, attached to support
/// mails and emptied on quit. Logging never fails to its caller: a failed write goes to the console.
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

    private static void Append(string entry) => Write(() => SaveFileSystem.AppendToFile(logFile, entry, maxFileLength));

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
