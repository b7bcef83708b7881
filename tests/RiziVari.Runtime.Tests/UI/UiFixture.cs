using System.Numerics;

namespace RiziVari.Runtime.Tests.UI;

/// <summary>A phone-sized screen at the reference resolution (one canvas unit = one pixel) and element builders.</summary>
public abstract class UiTest : RuntimeTest
{
    protected const int ScreenW = 1080;
    protected const int ScreenH = 1920;
    protected readonly HeadlessHost Host = new();

    protected UiTest()
    {
        Host.Input.ScreenWidth = ScreenW;
        Host.Input.ScreenHeight = ScreenH;
        RiziVari.Runtime.Inputs.Input.Feed(Host.Input);
    }

    protected static Canvas MakeCanvas(string name = "Canvas", int sortOrder = 0, bool touchable = true)
    {
        var obj = new SceneObject(name);
        var c = obj.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        if (touchable) obj.AddComponent<UiRaycaster>();
        return c;
    }

    /// <summary>An element with fixed size whose pivot sits at the given anchored position.</summary>
    protected static UiRect Element(string name, Component parent, Vector2 size, Vector2? anchor = null, Vector2? position = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var r = UiRect.Of(obj);
        r.AnchorMin = r.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = position ?? Vector2.Zero;
        return r;
    }

    protected static Image Panel(string name, Component parent, Vector2 size, Vector2? position = null)
    {
        var r = Element(name, parent, size, null, position);
        return r.SceneObject.AddComponent<Image>();
    }

    /// <summary>Screen point (pixels, y up) at an element's centre.</summary>
    protected static Vector2 CenterOf(Component c) => UiRect.Of(c.SceneObject).ScreenRect.Center;

    /// <summary>Presses at a, moves in steps to b, releases there.</summary>
    protected void Swipe(Vector2 a, Vector2 b, int steps = 8)
    {
        var f = Host.Input;
        f.PointerPosition = a;
        f.ButtonsHeld[0] = true;
        Host.Run(1);
        for (var i = 1; i <= steps; i++)
        {
            f.PointerPosition = Vector2.Lerp(a, b, i / (float)steps);
            Host.Run(1);
        }
        f.ButtonsHeld[0] = false;
        Host.Run(1);
    }

    protected void Tap(Vector2 p)
    {
        var f = Host.Input;
        f.PointerPosition = p;
        f.ButtonsHeld[0] = true;
        Host.Run(1);
        f.ButtonsHeld[0] = false;
        Host.Run(1);
    }
}
