/*
 * Builds a version text from the entry assembly's version, falling back to this class's own
 * assembly, then to 1.0.
 */
using System.Reflection;

namespace RiziVari.Game.Economy;

public static class ApplicationVersionManager
{
    private static Version AppVersion =>
        (Assembly.GetEntryAssembly() ?? typeof(ApplicationVersionManager).Assembly).GetName().Version ?? new Version(1, 0);

    /// <summary>The application's major and minor version, as "1.0".</summary>
    public static string MajorMinorVersion => AppVersion.Major + "." + AppVersion.Minor;
}
