namespace RiziVari.Runtime.Loop;

/// <summary>Application-level signals: pause, resume, quit.</summary>
public static class Application
{
    public static bool IsPaused { get; private set; }

    /// <summary>Set when something asked the app to quit; the host ends the loop.</summary>
    public static bool QuitRequested { get; private set; }

    private static int quitAsked;

    public static event Action<bool>? Paused;

    public static event Action? Quitting;

    /// <summary>Target frame rate the host should keep (60 by default).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Sends the pause or resume signal to every live behaviour.</summary>
    public static void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var b in Engine.AllLiveBehaviours())
            if (b.callbacks.Pause) b.InvokePause(paused);
        Paused?.Invoke(paused);
    }

    /// <summary>Asks the host to end; behaviours get the quit signal once.</summary>
    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        foreach (var b in Engine.AllLiveBehaviours())
            if (b.callbacks.Quit) b.InvokeQuit();
        Quitting?.Invoke();
    }

    /// <summary>
    /// Asks for <see cref="Quit"/> from any thread (a signal handler): the loop quits at the end of the frame
    /// in progress, on its own thread. False when a quit was already asked for or under way.
    /// </summary>
    public static bool AskToQuit() => Interlocked.Exchange(ref quitAsked, 1) == 0 && !QuitRequested;

    /// <summary>The loop's end of frame: a quit asked for from another thread happens now.</summary>
    internal static void QuitIfAsked()
    {
        if (Volatile.Read(ref quitAsked) == 1) Quit();
    }

    internal static void Reset()
    {
        Volatile.Write(ref quitAsked, 0);
        IsPaused = false;
        QuitRequested = false;
        Paused = null;
        Quitting = null;
        TargetFrameRate = 60;
    }
}
