/*
 * Runs the desktop host with no usable display and checks its exit code, its message on the error
 * stream and that the scene callback was not called. The display variables and the error stream
 * belong to the whole process, so the test swaps them and puts them back in a finally block.
 */
using RiziVari.Runtime.Desktop;

namespace RiziVari.Window.Tests.Runtime;

[Collection(InProcessWindows.Name)]
public class HostWithoutDisplayTests : WindowTest
{
    [Theory]
    [Trait(TestSupport.WindowKind.Name, TestSupport.WindowKind.Value)]
    [InlineData(null, "DISPLAY")]
    [InlineData(":7777", "cannot be opened")]
    public void Without_a_display_the_host_says_why_and_exits_with_an_error_code_before_building_the_scene(string? badDisplay, string expected)
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var stderr = Console.Error;
        var captured = new StringWriter();
        try
        {
            // Null removes the variable, which is the first case; the second names a display that
            // should not open.
            Environment.SetEnvironmentVariable("DISPLAY", badDisplay);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(captured);
            var built = false;
            var code = DesktopHost.Run(new HostOptions { Frames = 1, ScreenshotPath = Path.Combine(Path.GetTempPath(), "never.png") }, () => built = true);
            Assert.Equal(1, code);
            Assert.False(built);
            Assert.Contains(expected, captured.ToString());
            Assert.Contains("xvfb-run", captured.ToString());
        }
        finally
        {
            Console.SetError(stderr);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            // Restoring null removes a variable that was not set before.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
