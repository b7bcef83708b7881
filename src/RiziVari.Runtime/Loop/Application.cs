namespace RiziVari.Runtime.Loop;

/// <summary>Application-level signals: pause, resume, quit.</summary>
public static class Application
{
    public static bool IsPaused { get; private set; }

    /// <summary>Set when something asked the app to quit; the host ends the loop.</summary>
    public static bool QuitRequested { get; private set; }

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

    internal static void Reset()
    {
        IsPaused = false;
        QuitRequested = false;
        Paused = null;
        Quitting = null;
        TargetFrameRate = 60;
    }
}
