using Raylib_cs;
using RiziVari.Runtime.Objects;
using RiziVari.Runtime.UI;
using Xunit.Sdk;
using Image = Raylib_cs.Image;
using Label = RiziVari.Runtime.UI.Label;
using RlColor = Raylib_cs.Color;

namespace RiziVari.TestSupport;

/// <summary>
/// Checks of what a picture of the window must show where the layout puts it: a colour at a place, a label drawn in
/// its box (its text's colour there, on something else), the labels of a screen or popup drawn.
/// </summary>
public static class PictureProbe
{
    /// <summary>How far (summed over red, green and blue) a pixel may be from a colour and still count as it.</summary>
    public const int Near = 60;

    /// <summary>Pixels of the text's colour, and of another, a drawn label's box holds at the least.</summary>
    private const int Ink = 4;

    /// <summary>The most of a label's box its text's colour covers: glyphs leave most of their box to what is behind.</summary>
    private const float MostInk = 0.6f;

    public static RlColor At(Image img, int x, int y) => Raylib.GetImageColor(img, x, y);

    public static int Distance(RlColor a, RlColor b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>The pixel at (x, y), from the picture's top-left corner, is the colour within <see cref="Near"/>.</summary>
    public static void AssertColourAt(Image img, int x, int y, RlColor expected, string what)
    {
        var c = At(img, x, y);
        if (Distance(c, expected) > Near)
            throw new XunitException($"{what}: at {x},{y} the picture is {c.R},{c.G},{c.B}, not {expected.R},{expected.G},{expected.B}");
    }

    /// <summary>The label's box in the picture's pixels (from the top-left corner), cut to the picture; null when none of it is on it.</summary>
    public static (int X0, int Y0, int X1, int Y1)? BoxOf(Image img, Label label)
    {
        if (label.GetComponent<UiRect>() is not { } rect) return null;
        var r = rect.ScreenRect;
        var x0 = Math.Max(0, (int)MathF.Floor(r.XMin));
        var x1 = Math.Min(img.Width, (int)MathF.Ceiling(r.XMax));
        var y0 = Math.Max(0, (int)MathF.Floor(img.Height - r.YMax));
        var y1 = Math.Min(img.Height, (int)MathF.Ceiling(img.Height - r.YMin));
        return x1 - x0 < 2 || y1 - y0 < 2 ? null : (x0, y0, x1, y1);
    }

    /// <summary>
    /// Whether the label's box in the picture holds its text: pixels of the colour it is drawn in (its style's and its
    /// button's tint included), and pixels of another, the text's colour no more than a glyph's share of the box (a
    /// panel of that colour filling the box is not text).
    /// </summary>
    public static bool IsDrawn(Image img, Label label)
    {
        if (BoxOf(img, label) is not { } box) return false;
        var ink = ToRaylib(label.TextColor);
        int inked = 0, other = 0;
        for (var y = box.Y0; y < box.Y1; y++)
            for (var x = box.X0; x < box.X1; x++)
            {
                var d = Distance(At(img, x, y), ink);
                if (d <= Near) inked++;
                else if (d > 2 * Near) other++;
            }
        var all = (box.X1 - box.X0) * (box.Y1 - box.Y0);
        return inked >= Ink && other >= Ink && inked <= all * MostInk;
    }

    /// <summary>The label is drawn in its box.</summary>
    public static void AssertDrawn(Image img, Label label, string what)
    {
        if (!IsDrawn(img, label))
            throw new XunitException($"{what}: \"{label.Text}\" is not drawn in its box {BoxOf(img, label)?.ToString() ?? "(off the picture)"}");
    }

    /// <summary>The shown label with that text is drawn in its box.</summary>
    public static void AssertShowsLabel(Image img, string text, string what)
    {
        var labels = SceneObject.FindAll<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.Enabled && l.Text == text).ToList();
        if (labels.Count == 0) throw new XunitException($"{what}: no label \"{text}\" is shown");
        if (!labels.Any(l => IsDrawn(img, l))) throw new XunitException($"{what}: \"{text}\" is not drawn where its label is");
    }

    /// <summary>
    /// The labels of what is on top (a popup, a screen) are drawn where the layout puts them: at least half of those
    /// with text, in a solid colour, on the picture (some sit under a mask or behind another part), and one at the least;
    /// where it has none of its own, those of the whole scene.
    /// </summary>
    public static void AssertLabelsDrawn(Image img, SceneObject root, string what)
    {
        bool Shown(Label l) => l.SceneObject.ActiveInHierarchy && l.Enabled && !string.IsNullOrWhiteSpace(l.Text) && l.TextColor.a > 0.9f && BoxOf(img, l) is not null;
        var labels = root.GetComponentsInChildren<Label>().Where(Shown).ToList();
        // A screen that keeps its texts on a canvas of their own (the hole's): the scene's shown labels.
        if (labels.Count == 0) labels = SceneObject.FindAll<Label>().Where(Shown).ToList();
        var missing = labels.Where(l => !IsDrawn(img, l)).Select(l => l.Text).ToList();
        if (labels.Count == 0 || missing.Count * 2 > labels.Count)
            throw new XunitException($"{what}: {labels.Count - missing.Count} of {labels.Count} labels of {root.Name} drawn; not: {string.Join(" | ", missing)}");
    }

    /// <summary>Where a point of the world is in the picture, through the main camera, in pixels from the top-left corner.</summary>
    public static (int X, int Y) OnPicture(Image img, System.Numerics.Vector3 world)
    {
        var cam = RiziVari.Runtime.Cameras.Camera.Main ?? throw new XunitException("no camera");
        var viewProjection = cam.ViewMatrix * RiziVari.Runtime.Cameras.Camera.Perspective(cam.FieldOfView, (float)img.Width / img.Height, cam.NearClip, cam.FarClip);
        var c = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(world, 1), viewProjection);
        return ((int)MathF.Round((c.X / c.W + 1) / 2 * img.Width), (int)MathF.Round((1 - c.Y / c.W) / 2 * img.Height));
    }

    /// <summary>The hole's cup is drawn where the camera sees it: dark pixels at its place, on the course.</summary>
    public static void AssertCupDrawn(Image img, string what)
    {
        var cup = SceneObject.FindFirst<RiziVari.Game.Golf.Holes.Hole>() ?? throw new XunitException(what + ": no hole in the scene");
        var (cx, cy) = OnPicture(img, cup.Transform.Position);
        // Dark within a few pixels of its place, and the lit course a little further out (a black frame is dark everywhere).
        var dark = Any(img, cx, cy, 0, 8, c => c.R + c.G + c.B < 150);
        var lit = Any(img, cx, cy, 20, 40, c => c.R + c.G + c.B > 250);
        if (dark && lit) return;
        var seen = cx >= 0 && cy >= 0 && cx < img.Width && cy < img.Height ? At(img, cx, cy) : default;
        throw new XunitException($"{what}: no dark cup on a lit course at {cx},{cy} ({seen.R},{seen.G},{seen.B} there; dark {dark}, lit around {lit})");
    }

    /// <summary>Whether a pixel between the two distances (in pixels, square rings) of the point is as asked.</summary>
    private static bool Any(Image img, int cx, int cy, int from, int to, Func<RlColor, bool> what)
    {
        for (var y = Math.Max(0, cy - to); y <= Math.Min(img.Height - 1, cy + to); y++)
            for (var x = Math.Max(0, cx - to); x <= Math.Min(img.Width - 1, cx + to); x++)
                if (Math.Max(Math.Abs(x - cx), Math.Abs(y - cy)) >= from && what(At(img, x, y))) return true;
        return false;
    }

    private static RlColor ToRaylib(RiziVari.Runtime.Maths.Color c) =>
        new((byte)Math.Clamp(c.r * 255f, 0, 255), (byte)Math.Clamp(c.g * 255f, 0, 255), (byte)Math.Clamp(c.b * 255f, 0, 255), (byte)255);
}
