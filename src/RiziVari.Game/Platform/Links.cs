using System.Collections.Concurrent;
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Popups;

namespace RiziVari.Game.Platform;

/// <summary>
/// Opening a link or a file outside the game; the executable supplies the desktop's opener. Only web and store
/// links and files of the data folder are handed on: anything else (a link scheme of another program, a path
/// elsewhere) is refused and logged. A link the desktop cannot open is copied to the clipboard and the player is
/// told so.
/// </summary>
public static class Links
{
    public const string NotOpenedHeading = "ID_LINK_NOT_OPENED_HEADING";
    public const string NotOpenedMessage = "ID_LINK_NOT_OPENED";

    private static readonly string[] OpenableSchemes = ["https", "http", "market"];
    private static readonly ConcurrentQueue<string> Unopened = new();
    private static bool hooked;

    static Links() => Engine.ResetHooks += () =>
    {
        Opener = null;
        LastOpened = null;
        Unopened.Clear();
        hooked = false;
    };

    /// <summary>Opens a link on this machine; none leaves links unopened (headless runs and tests).</summary>
    public static Action<string>? Opener { get; set; }

    /// <summary>The last link or file the game asked to open.</summary>
    public static string? LastOpened { get; private set; }

    public static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !OpenableSchemes.Contains(uri.Scheme) || uri.IsFile)
        {
            Log.Error("Not a link the game opens: " + url);
            return;
        }
        Open(url);
    }

    /// <summary>Opens a file the game wrote in its data folder with the desktop's program for it.</summary>
    public static void OpenFile(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetFullPath(AppData.Root) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal) || !File.Exists(full))
        {
            Log.Error("Not a file of the data folder: " + path);
            return;
        }
        Open(full);
    }

    /// <summary>The opener found, later and on any thread, that it could not open the target; the player hears of it next frame.</summary>
    public static void ReportNotOpened(string target) => Unopened.Enqueue(target);

    private static void Open(string target)
    {
        LastOpened = target;
        Log.Info("Opening " + target);
        if (!hooked)
        {
            // Frame events are cleared on every engine reset, so the hook is made again by the first link after one.
            Engine.FrameBegin += TellUnopened;
            hooked = true;
        }
        try
        {
            Opener?.Invoke(target);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Error("Could not open " + target + ": " + e.Message);
            ReportNotOpened(target);
        }
    }

    private static void TellUnopened()
    {
        while (Unopened.TryDequeue(out var target))
        {
            UiSystem.ClipboardSet?.Invoke(target);
            UniversalPopupHelper.UniversalPopup?.Instantiate().SetHeading(NotOpenedHeading).SetMessage(NotOpenedMessage, [target])
                .SetButtonOption("ID_OK").Show();
        }
    }
}
