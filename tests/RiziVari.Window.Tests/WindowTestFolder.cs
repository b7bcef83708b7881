
namespace RiziVari.Window.Tests;

/// <summary>Where window tests write their pictures: one folder per test process, so runs side by side never share a file.</summary>
public static class WindowTestFolder
{
    public static readonly string Root = Path.Combine(Path.GetTempPath(), "rizivari-window-tests", Environment.ProcessId.ToString());
}
