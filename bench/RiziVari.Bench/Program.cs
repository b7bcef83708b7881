/*
 * Picks a runner from the first argument and returns once it is done; arguments that match no
 * pattern go to BenchmarkDotNet's switcher. The backend and draw forms must match exactly, so an
 * extra word sends them to the switcher too.
 */
using BenchmarkDotNet.Running;

namespace RiziVari.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["backend"] or ["backend", "postgres"])
        {
            var postgres = Environment.GetEnvironmentVariable(BackendPostgresThroughput.Variable);
            if (args is ["backend"]) BackendThroughput.Run();
            // Plain "backend" skips this part silently when the variable is unset; asked for by
            // name, it reports an error and exits with 2.
            if (!string.IsNullOrEmpty(postgres)) BackendPostgresThroughput.Run(postgres);
            else if (args is [_, "postgres"])
            {
                Console.Error.WriteLine($"{BackendPostgresThroughput.Variable} names no PostgreSQL server.");
                Environment.ExitCode = 2;
            }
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
            // The optional value is always the third argument: "startup window a" gives "a" and
            // true, while "startup" alone gives null and false.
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
