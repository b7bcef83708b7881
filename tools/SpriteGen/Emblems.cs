using System.Numerics;
using Raylib_cs;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Holes;
using RiziVari.Runtime.Desktop;
using RiziVari.Runtime.Desktop.Text;
using Camera = RiziVari.Runtime.Cameras.Camera;
using Color = Raylib_cs.Color;

namespace RiziVari.Tools.SpriteGen;

/// <summary>
/// The worlds' emblems: a view of one hole of each world drawn by the game's own renderer, looking from
/// above the tee side towards the cup, cut to a disc; Mix and Match's is the five emblems as slices.
/// </summary>
internal static class Emblems
{
    /// <summary>Drawn twice as large as written, so the downscale smooths every edge.</summary>
    public const int RenderSize = 2 * Sprites.Size;

    /// <summary>The hole each world is shown by: a characteristic one, with its world's props in view.</summary>
    private static readonly (WorldId World, string Hole)[] Shown =
    [
        (WorldId.RiziVari, "RiziVari_3"),
        (WorldId.SnakeTemple, "SnakeTemple_8"),
        (WorldId.Pirates, "Pirates_1"),
        (WorldId.DesertPyramids, "DesertPyramids_1"),
        (WorldId.Halloween, "Halloween_3"),
    ];

    private const float Elevation = 38f;
    private const float FieldOfView = 40f;

    public static void Make(DesktopHost host, string folder)
    {
        var worlds = ContentDatabase.LoadAll<WorldInfo>("Worlds");
        var made = new List<Picture>();
        foreach (var (id, hole) in Shown)
        {
            var world = worlds.Single(w => w.worldId == id);
            var picture = Render(host, hole);
            picture.Save(Path.Combine(folder, world.icon + ".png"));
            made.Add(picture);
        }
        var mixed = worlds.Single(w => w.worldId == WorldId.MixAndMatch);
        Slices(made).Save(Path.Combine(folder, mixed.icon + ".png"));
    }

    private static Picture Render(DesktopHost host, string hole)
    {
        SceneManager.LoadScene(hole);
        for (var i = 0; i < 10; i++) host.Frame(1.0 / 60);
        // The game's cameras stand down; one of ours frames the hole.
        foreach (var c in Camera.All.ToList()) c.SceneObject.SetActive(false);
        var rig = new SceneObject("Emblem camera") { Tag = Camera.MainCameraTag };
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.FarClip = 2000;
        var (position, target) = Frame();
        camera.NearClip = Math.Max(0.1f, Vector3.Distance(position, target) * 0.02f);
        rig.Transform.Position = position;
        rig.Transform.Rotation = LookRotation(target - position);
        var png = Path.Combine(Path.GetTempPath(), "spritegen-" + hole + ".png");
        for (var i = 0; i < 6; i++) host.Frame(1.0 / 60, i == 5 ? png : null);
        var picture = Picture.Load(png).Resized(Sprites.Size, Sprites.Size);
        File.Delete(png);
        picture.CutDisc(Sprites.Size / 2f - 1);
        return picture;
    }

    /// <summary>
    /// From behind and to the side of the tee, raised, looking at the middle of the way to the cup, far enough
    /// that the green from tee to cup fills the view.
    /// </summary>
    private static (Vector3 Position, Vector3 Target) Frame()
    {
        var tee = SceneObject.FindFirst<StartPad>()!.Transform.Position;
        var cup = SceneObject.FindFirst<Hole>()!.Transform.Position;
        var along = cup - tee;
        along.Y = 0;
        var length = along.Length();
        var forward = length > 1e-3f ? along / length : Vector3.UnitZ;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var target = Vector3.Lerp(tee, cup, 0.55f);
        var bounds = LevelBounds.RawBounds;
        var reach = Math.Max(length * 0.5f, Math.Max(bounds.Extents.X, bounds.Extents.Z) * 0.55f);
        var distance = reach / MathF.Tan(FieldOfView * MathF.PI / 360f);
        var elevation = Elevation * MathF.PI / 180f;
        var back = Vector3.Normalize(-forward + side * 0.45f);
        return (target + back * (distance * MathF.Cos(elevation)) + Vector3.UnitY * (distance * MathF.Sin(elevation)), target);
    }

    /// <summary>The rotation that turns +z to the direction with +y kept up.</summary>
    private static Quaternion LookRotation(Vector3 direction)
    {
        var f = Vector3.Normalize(direction);
        var r = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }

    /// <summary>Equal slices of the given emblems round the centre, parted by thin white lines, with a question mark over them.</summary>
    private static Picture Slices(List<Picture> emblems)
    {
        var size = Sprites.Size;
        var result = new Picture(size, size);
        var centre = new Vector2(size / 2f);
        var n = emblems.Count;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = new Vector2(x + 0.5f, y + 0.5f) - centre;
                // Slices start at the top and go clockwise.
                var turn = (MathF.Atan2(d.X, -d.Y) / (2 * MathF.PI) + 1) % 1;
                var slice = Math.Min(n - 1, (int)(turn * n));
                var p = emblems[slice][x, y];
                var edge = MathF.Abs(turn * n - MathF.Round(turn * n)) * 2 * MathF.PI * d.Length() / n;
                var line = Math.Clamp(2.5f - edge, 0, 1);
                result[x, y] = new Vector4(Vector3.Lerp(new Vector3(p.X, p.Y, p.Z), Vector3.One, line), p.W);
            }
        Mark(result, "?");
        return result;
    }

    /// <summary>A large white mark in the middle, with a soft dark shadow under it.</summary>
    public static void Mark(Picture onto, string text, float sizeShare = 0.6f, bool bold = true)
    {
        // A whole pixel size, the one the font is rasterised at: raylib's scaled text drawing can write past its image.
        var glyph = Glyph(text, (int)(onto.Height * sizeShare), bold);
        var shadow = Blurred(glyph, 6);
        // Centred by the ink, not by the font's line box.
        var ink = glyph.Ink();
        var inkCentre = new Vector2(ink.X + ink.Width / 2f, ink.Y + ink.Height / 2f);
        var x = (int)MathF.Round(onto.Width / 2f - inkCentre.X);
        var y = (int)MathF.Round(onto.Height / 2f - inkCentre.Y);
        onto.Over(shadow, x, y + 5, new Vector4(0, 0, 0, 0.45f));
        onto.Over(glyph, x, y, Vector4.One);
    }

    /// <summary>The text in white from one of the game's fonts at the pixel size.</summary>
    private static Picture Glyph(string text, int pixelSize, bool bold)
    {
        // With the printable ASCII set beside the text's own: raylib sizes the atlas of a single large glyph too small.
        var codepoints = text.EnumerateRunes().Select(r => r.Value).Union(Enumerable.Range(32, 95)).ToArray();
        var name = bold ? RiziVari.Runtime.Text.TextMetrics.BoldFont : RiziVari.Runtime.Text.TextMetrics.DefaultFont;
        var font = Raylib.LoadFontEx(Path.Combine(DesktopFonts.FontsDirectory, name + ".ttf"),
            pixelSize, codepoints, codepoints.Length);
        try
        {
            var image = Raylib.ImageTextEx(font, text, pixelSize, 0, Color.White);
            try
            {
                return Picture.FromImage(image);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadFont(font);
        }
    }

    /// <summary>A soft copy: three box blurs in each direction come close to a gaussian.</summary>
    private static Picture Blurred(Picture p, int radius)
    {
        var result = p;
        for (var pass = 0; pass < 3; pass++) result = BoxBlur(BoxBlur(result, radius, 1, 0), radius, 0, 1);
        return result;
    }

    private static Picture BoxBlur(Picture p, int radius, int dx, int dy)
    {
        var result = new Picture(p.Width, p.Height);
        for (var y = 0; y < p.Height; y++)
            for (var x = 0; x < p.Width; x++)
            {
                var sum = Vector4.Zero;
                for (var k = -radius; k <= radius; k++)
                {
                    var sx = Math.Clamp(x + k * dx, 0, p.Width - 1);
                    var sy = Math.Clamp(y + k * dy, 0, p.Height - 1);
                    sum += p[sx, sy];
                }
                result[x, y] = sum / (2 * radius + 1);
            }
        return result;
    }
}
