using BenchmarkDotNet.Running;

namespace RiziVari.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["backend"])
        {
            BackendThroughput.Run();
            return;
        }
        if (args is ["holes", ..])
        {
            Environment.ExitCode = HoleStepBench.Run(args[1..]);
            return;
        }
        if (args is ["holeprofile", ..])
        {
            Environment.ExitCode = HoleStepProfile.Run(args[1..]);
            return;
        }
        if (args is ["startup", ..])
        {
            Environment.ExitCode = StartupBench.Run(args.Length > 2 ? args[2] : null, window: args is [_, "window", ..]);
            return;
        }
        if (args is ["frame", ..])
        {
            Environment.ExitCode = FrameBench.Run(args[1..]);
            return;
        }
        if (args is ["draw"])
        {
            Environment.ExitCode = DrawBench.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
