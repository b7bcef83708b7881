using System.Globalization;

namespace RiziVari.Game.Platform;

/// <summary>
/// Where the analytics and attribution stand-ins deliver: one line per event appended to a file in the data
/// folder. Nothing leaves the machine.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.log";

    public static string FilePath => AppData.PathOf(FileName);

    public static void Append(string service, string text)
    {
        var line = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture) + " " + service + " " + text + "\n";
        try
        {
            File.AppendAllText(FilePath, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("AnalyticsLog: could not write " + FileName + ": " + e.Message);
        }
    }

    /// <summary>The lines delivered so far.</summary>
    public static string[] Lines() => File.Exists(FilePath) ? File.ReadAllLines(FilePath) : [];
}
