using Raylib_cs;
using RiziVari.Runtime.Desktop.Text;

namespace RiziVari.Runtime.Desktop.UI;

/// <summary>
/// Puts the UI in a raylib window: real font metrics for layout, the clipboard for input fields,
/// and the drawer. Call <see cref="Initialise"/> once the window exists, then <see cref="Draw"/>
/// every frame after the 3D scene (the window host's overlay step).
/// </summary>
public static class DesktopUi
{
    private static UiDrawer? drawer;

    public static bool IsInitialised => drawer is not null;

    public static void Initialise()
    {
        if (drawer is not null) return;
        DesktopFonts.Load();
        drawer = new UiDrawer();
        Install();
    }

    /// <summary>Re-applies the window's hooks after a runtime reset cleared them.</summary>
    public static void Install()
    {
        if (DesktopFonts.IsLoaded) TextMetrics.Measurer = DesktopFonts.Measurer;
        UiSystem.ClipboardGet = Raylib.GetClipboardText_;
        UiSystem.ClipboardSet = Raylib.SetClipboardText;
    }

    /// <summary>Initialises and hooks drawing into the window host's overlay step: <c>DesktopUi.Attach(d => host.DrawOverlay += d)</c>.</summary>
    public static void Attach(Action<Action> subscribeOverlay)
    {
        Initialise();
        subscribeOverlay(Draw);
        DesktopHost.OverlayCoversScreen = CoversScreen;
    }

    /// <summary>True when the UI about to be drawn paints the whole screen opaque (the host then leaves the scene out).</summary>
    public static bool CoversScreen(int width, int height) => drawer is not null && UiDrawer.LastCover(UiSystem.DrawList, width, height) >= 0;

    /// <summary>Draws the UI as the last frame left it.</summary>
    public static void Draw()
    {
        if (drawer is null) return;
        drawer.Draw(UiSystem.DrawList);
    }

    public static void Shutdown()
    {
        drawer?.Dispose();
        drawer = null;
        DesktopSprites.Unload();
        DesktopFonts.Unload();
        TextMetrics.Measurer = FixedTextMeasurer.Instance;
    }
}
