using RiziVari.Game.Platform;
using RiziVari.Runtime.Desktop;
using RiziVari.Runtime.Desktop.Audio;
using RiziVari.Runtime.Desktop.UI;

namespace RiziVari;

public static class Program
{
    public static int Main(string[] args)
    {
        using var signals = QuitSignals.Register();
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            if (!string.IsNullOrEmpty(error)) Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return string.IsNullOrEmpty(error) ? 0 : 2;
        }
        try
        {
            if (options.DataDir is not null) AppData.SetRoot(options.DataDir);
            // A second launch on a running game's data folder hands its link over and ends.
            if (!RiziVari.Game.Platform.LinkInbox.ClaimDataFolder(options.Link))
            {
                Console.Error.WriteLine(options.Link is null ? "the game is already running on this data folder" : "link handed to the running game");
                return options.Link is null ? 4 : 0;
            }
            Boot.Setup(options);
            RiziVari.Game.Platform.LinkInbox.LaunchLink = options.Link;
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"content error: {e.Message}");
            return 3;
        }
        finally
        {
            // What play handed over to be written reaches the disk before the process ends.
            BackgroundWrites.WaitForPending();
        }
    }

    private static int RunHeadless(CommandLine options)
    {
        var host = new HeadlessHost();
        Boot.LoadFirstScene(options);
        host.Run(options.Frames!.Value);
        Application.Quit();
        return 0;
    }

    private static int RunWindow(CommandLine options)
    {
        var hostOptions = new HostOptions { Frames = options.Frames, ScreenshotPath = options.Screenshot, MaxFrameRate = options.MaxFrameRate,
            DrawOnRequest = options.DrawOnRequest };
        return DesktopHost.Run(hostOptions, () =>
        {
            DesktopUi.Attach(draw => DesktopHost.DrawOverlay += draw);
            DesktopAudio.Attach();
            // The mouse is not a touch screen: the game reads its wheel and buttons.
            Input.TouchSupported = false;
            // A run of a set number of frames (screenshots, tests) opens nothing outside the game.
            if (options.Frames is null) Links.Opener = DesktopOpener.Open;
            Boot.LoadFirstScene(options);
        });
    }
}
