using System.Runtime.InteropServices;

namespace RiziVari;

/// <summary>
/// The system's requests to end the game (SIGTERM from a session logout or `kill`, SIGINT from Ctrl+C)
/// become the game's own quit on the loop, which saves as quitting does. A second request while that quit
/// is pending ends the process at once, so a game stuck in a frame can still be stopped.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();

    private QuitSignals()
    {
    }

    public static QuitSignals Register()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // This system has no such signal; the default handling stays.
            }
        }
        return signals;
    }

    // Runs on a thread of its own: only the request crosses to the loop.
    private static void OnSignal(PosixSignalContext context) => context.Cancel = Application.AskToQuit();

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
