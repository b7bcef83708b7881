using System.Reflection;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Economy.AppVersion;

/// <summary>The game's version, dotted version comparison, and the minimum version the backend demands.</summary>
public static class ApplicationVersionManager
{
    public const string DefaultRequiredMinimumVersion = "1.4";

    public enum VersionDepth
    {
        Major = 0,
        MajorMinor = 1,
        MajorMinorBuild = 2,
    }

    private static readonly char[] trimStartChars = ['0', ' '];
    private static readonly char[] trimEndChars = [' '];
    private static bool initialised;
    private static string buildNumber = "0";

    static ApplicationVersionManager() => Engine.ResetHooks += () =>
    {
        MajorVersion = "1";
        MinorVersion = "5";
        RequiredMinimumVersion = DefaultRequiredMinimumVersion;
        initialised = false;
        buildNumber = "0";
        AppVersionText = null;
    };

    public static string MajorVersion { get; set; } = "1";
    public static string MinorVersion { get; set; } = "5";
    public static string RequiredMinimumVersion { get; set; } = DefaultRequiredMinimumVersion;

    /// <summary>The app's version text as the platform reports it; the entry assembly's when not set.</summary>
    public static string? AppVersionText { get; set; }

    public static string BuildNumber
    {
        get
        {
            if (initialised) return buildNumber;
            initialised = true;
            var parts = (AppVersionText ?? PlatformVersionText()).Split('.');
            if (parts.Length == 3) buildNumber = parts[2];
            return buildNumber;
        }
    }

    public static string MajorMinorVersion => MajorVersion + "." + MinorVersion;

    public static string MajorMinorBuildVersion => MajorMinorVersion + "." + BuildNumber;

    public static string DisplayVersion =>
        (OperatingSystem.IsIOS() ? "i" : OperatingSystem.IsAndroid() ? "a" : "e") + MajorMinorBuildVersion;

    private static string PlatformVersionText()
    {
        var v = (Assembly.GetEntryAssembly() ?? typeof(ApplicationVersionManager).Assembly).GetName().Version ?? new Version(1, 0, 0);
        return v.Major + "." + v.Minor + "." + Math.Max(0, v.Build);
    }

    /// <summary>Negative when <paramref name="version1"/> is older, 0 when equal up to the depth, positive when newer.</summary>
    public static int CompareVersions(string version1, string version2, VersionDepth versionDepth)
    {
        var a = Components(version1);
        var b = Components(version2);
        var depth = Math.Min((int)versionDepth, Math.Max(CountedLength(a), CountedLength(b)) - 1);
        for (var i = 0; i <= depth && i < a.Length; i++)
        {
            if (i >= b.Length) return 1;
            var width = Math.Max(a[i].Length, b[i].Length);
            var c = string.CompareOrdinal(a[i].PadLeft(width, '0'), b[i].PadLeft(width, '0'));
            if (c != 0) return c;
        }
        return a.Length < depth + 1 ? -1 : 0;
    }

    public static int CompareVersionWithBuild(string comparison, VersionDepth versionDepth) =>
        CompareVersions(comparison, MajorMinorVersion, versionDepth);

    public static int CompareMajorVersions(string version1, string version2) => CompareVersions(version1, version2, VersionDepth.Major);

    /// <summary>A malformed minimum never forces an update: it would lock every player out.</summary>
    public static bool ShouldForceUpdate() =>
        IsWellFormedVersion(RequiredMinimumVersion) && CompareVersionWithBuild(RequiredMinimumVersion, VersionDepth.MajorMinorBuild) > 0;

    /// <summary>
    /// Takes the backend's minimum version; a text that is not a dotted version counts as no minimum, is
    /// logged, and leaves the build's own minimum in force. Returns whether it was taken.
    /// </summary>
    public static bool SetRequiredMinimumVersion(string? minimum)
    {
        if (IsWellFormedVersion(minimum))
        {
            RequiredMinimumVersion = minimum!;
            return true;
        }
        ChilliConnectManager.LogError("Ignoring malformed MinimumVersion from the backend: \"" + minimum + "\"");
        return false;
    }

    /// <summary>Digits in dot-separated components (padding spaces allowed), at least one digit, at most 64 characters.</summary>
    public static bool IsWellFormedVersion(string? version) =>
        !string.IsNullOrEmpty(version) && version.Length <= 64 && version.Any(char.IsAsciiDigit)
        && version.All(c => char.IsAsciiDigit(c) || c is '.' or ' ');

    private static string[] Components(string version) =>
        (version ?? "").Split('.').Select(c => c.TrimStart(trimStartChars).TrimEnd(trimEndChars)).ToArray();

    private static int CountedLength(string[] components)
    {
        var last = 0;
        for (var i = 0; i < components.Length; i++)
            if (components[i].Length > 0) last = i;
        return last + 1;
    }
}
