using System.Runtime.InteropServices;

namespace RiziVari.Game.Platform;

/// <summary>What the device says about itself for support mails; the window host fills in the graphics it opened.</summary>
public static class DeviceInfo
{
    static DeviceInfo() => Engine.ResetHooks += () =>
    {
        GraphicsName = GraphicsVendor = "Unknown";
        GraphicsType = "None";
        GraphicsMemoryMegabytes = 0;
        QualityLevel = 0;
    };

    public static string PlatformName => RuntimeInformation.OSDescription;

    public static string DeviceType => "Desktop";

    public static string DeviceModel => RuntimeInformation.OSArchitecture.ToString();

    public static int QualityLevel { get; set; }

    public static string GraphicsName { get; set; } = "Unknown";

    public static string GraphicsType { get; set; } = "None";

    public static int GraphicsMemoryMegabytes { get; set; }

    public static string GraphicsVendor { get; set; } = "Unknown";
}
