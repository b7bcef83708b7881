using System.Numerics;
using RiziVari.Game.Economy.Avatars;

namespace RiziVari.Tools.SpriteGen;

/// <summary>
/// The avatars' pictures: a glossy disc of the avatar's base colour in a ring of its second colour, with its
/// mark in white; written under the avatar's id.
/// </summary>
internal static class Avatars
{
    private const float RingShare = 0.075f;

    /// <summary>Avatars are shown smaller than the emblems.</summary>
    private const int Size = 192;

    public static void Make(string folder)
    {
        foreach (var avatar in ContentDatabase.LoadAll<AvatarDefinition>("Avatars"))
        {
            var picture = Disc(ToVector(avatar.baseColour), ToVector(avatar.secondaryColour));
            if (avatar.glyph.Length > 0) Emblems.Mark(picture, avatar.glyph, 0.55f, bold: false);
            picture.CutDisc(Size / 2f - 1);
            picture.Save(Path.Combine(folder, avatar.avatarId + ".png"));
        }
    }

    private static Vector3 ToVector(Color c) => new(c.r, c.g, c.b);

    private static Picture Disc(Vector3 body, Vector3 ring)
    {
        var size = Size;
        var p = new Picture(size, size);
        var centre = new Vector2(size / 2f);
        var radius = size / 2f - 1;
        var light = new Vector2(size * 0.35f, size * 0.28f);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var at = new Vector2(x + 0.5f, y + 0.5f);
                var r = Vector2.Distance(at, centre) / radius;
                // Lit from the upper left, darker towards the lower right edge.
                var glow = 1 - Math.Clamp(Vector2.Distance(at, light) / (size * 0.9f), 0, 1);
                var colour = Vector3.Lerp(body * 0.78f, Vector3.Lerp(body, Vector3.One, 0.35f), glow);
                if (r > 1 - RingShare)
                {
                    var shade = 1 - 0.12f * Math.Clamp((at.Y - centre.Y) / radius, 0, 1);
                    var blend = Math.Clamp((r - (1 - RingShare)) * radius, 0, 1);
                    colour = Vector3.Lerp(colour, ring * shade, blend);
                }
                p[x, y] = new Vector4(colour, 1);
            }
        return p;
    }
}
