using Raylib_cs;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Online;
using RiziVari.Runtime.Desktop;
using Image = Raylib_cs.Image;

namespace RiziVari.Window.Tests;

/// <summary>
/// What the tests that walk the game's screens in a window share: frames with optional pictures, waiting for a
/// state, settled screenshots, the popup on top and the screen shown.
/// </summary>
public abstract class ScreenFlowTest : WindowTest
{
    protected DesktopHost? host;

    /// <summary>Where the picture of the given name is kept.</summary>
    protected abstract string Png(string name);

    protected void Frame(string? shot = null) => host!.Frame(1.0 / 60, shot is null ? null : Png(shot));

    protected void RunUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60); // a guard against a hang, long enough for a busy machine
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("waiting for " + what);
            Frame();
        }
    }

    /// <summary>A few frames so fades and layout settle, then the picture.</summary>
    protected Image Shot(string name, int settle = 20)
    {
        for (var i = 0; i < settle; i++) Frame();
        Frame(name);
        Assert.True(File.Exists(Png(name)), name);
        return Raylib.LoadImage(Png(name));
    }

    protected static UniversalPopup? Top()
    {
        var root = PopupManager.Instance?.SceneObject.Transform;
        if (root is null) return null;
        for (var i = root.ChildCount - 1; i >= 0; i--)
            if (root.GetChild(i).SceneObject is { ActiveSelf: true } o && o.GetComponent<UniversalPopup>() is { IsDismissed: false } p) return p;
        return null;
    }

    protected static string Screen() => LoginFlowController.Instance?.mainManu?.Manager?.GetCurrentMenu()?.MenuName ?? "";

    protected static Raylib_cs.Color At(Image img, int x, int y) => Raylib.GetImageColor(img, x, y);
}
