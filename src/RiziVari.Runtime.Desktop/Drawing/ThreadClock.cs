using System.Diagnostics;
using System.Runtime.InteropServices;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>
/// CPU time of the calling thread, so a measure of drawing leaves out the rasteriser's own threads and
/// any wait for them; wall time where the system has no such clock.
/// </summary>
public static partial class ThreadClock
{
    private const int ThreadCpuTime = 3;

    private static readonly bool Available = OperatingSystem.IsLinux() && Probe();

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(ThreadCpuTime, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Milliseconds of this thread's CPU time (or of wall time) since an arbitrary start.</summary>
    public static double Milliseconds()
    {
        if (!Available || ClockGetTime(ThreadCpuTime, out var t) != 0) return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    /// <summary>The CPU clock of another thread of this process, by its kernel thread id (Linux).</summary>
    public static int ClockOfThread(int tid) => (~tid << 3) | 6;

    /// <summary>Milliseconds of CPU time on the given clock (<see cref="ClockOfThread"/>); 0 when it cannot be read.</summary>
    public static double MillisecondsOf(int clock) =>
        Available && ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;

    /// <summary>Whether <see cref="Milliseconds"/> counts this thread's CPU time rather than wall time.</summary>
    public static bool CountsThreadTime => Available;
}
