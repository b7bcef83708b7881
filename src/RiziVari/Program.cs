using RiziVari.Runtime;
using RiziVari.Runtime.Storage;

namespace RiziVari;

public static class Program
{
    public static int Main(string[] args)
    {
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
            Boot.Setup(options);
            if (options.Headless) return RunHeadless(options);
            Console.Error.WriteLine("The window host is not available in this build; use --headless --frames N.");
            return 1;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"content error: {e.Message}");
            return 3;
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
}
