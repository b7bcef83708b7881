namespace RiziVari.Game.Platform;

/// <summary>Opening a link outside the game; the executable supplies the desktop's opener.</summary>
public static class Links
{
    static Links() => Engine.ResetHooks += () =>
    {
        Opener = null;
        LastOpened = null;
    };

    /// <summary>Opens a link on this machine; none leaves links unopened (headless runs and tests).</summary>
    public static Action<string>? Opener { get; set; }

    /// <summary>The last link the game asked to open.</summary>
    public static string? LastOpened { get; private set; }

    public static void OpenUrl(string url)
    {
        LastOpened = url;
        Log.Info("Opening " + url);
        try
        {
            Opener?.Invoke(url);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Error("Could not open " + url + ": " + e.Message);
        }
    }
}
