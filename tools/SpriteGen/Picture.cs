/*
 * Holds an image as floating-point pixels so it can be composited, masked and measured in managed
 * code, with raylib handling files and resampling. FromImage turns bytes into 0..1 values, and
 * ToImage turns them back for Save and Resized. Over and CutDisc change the pixels in place, while
 * Resized returns a new picture. Native images are not garbage collected, so each method here
 * unloads those it creates, except ToImage, which hands its image to the caller.
 */
using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace RiziVari.Tools.SpriteGen;

/// <summary>An RGBA picture in memory (straight alpha, 0..1), read from and written to PNG through raylib.</summary>
internal sealed class Picture
{
    public readonly int Width;
    public readonly int Height;
    public readonly Vector4[] Pixels;

    public Picture(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new Vector4[width * height];
    }

    /// <summary>
    /// Rows lie one after another from the top. Only the array bounds are checked, so an x equal to
    /// Width reaches the next row's first pixel.
    /// </summary>
    public Vector4 this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    /// <summary>
    /// Converts a copy to four bytes per pixel, which the pointer reads below rely on. The given
    /// image keeps its format and remains the caller's to unload.
    /// </summary>
    public static unsafe Picture FromImage(Image image)
    {
        var copy = Raylib.ImageCopy(image);
        Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
        var p = new Picture(copy.Width, copy.Height);
        var bytes = (byte*)copy.Data;
        for (var i = 0; i < p.Pixels.Length; i++)
            p.Pixels[i] = new Vector4(bytes[4 * i], bytes[4 * i + 1], bytes[4 * i + 2], bytes[4 * i + 3]) / 255f;
        Raylib.UnloadImage(copy);
        return p;
    }

    public static Picture Load(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            return FromImage(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The caller must unload the returned image.
    /// </summary>
    public unsafe Image ToImage()
    {
        var image = Raylib.GenImageColor(Width, Height, new Color(0, 0, 0, 0));
        var bytes = (byte*)image.Data;
        for (var i = 0; i < Pixels.Length; i++)
        {
            // Adding a half makes the byte casts round instead of truncate: 0.5 becomes 128, and 1
            // becomes 255.5, which still casts to 255.
            var c = Vector4.Clamp(Pixels[i], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
            bytes[4 * i] = (byte)c.X;
            bytes[4 * i + 1] = (byte)c.Y;
            bytes[4 * i + 2] = (byte)c.Z;
            bytes[4 * i + 3] = (byte)c.W;
        }
        return image;
    }

    public void Save(string png)
    {
        var image = ToImage();
        try
        {
            if (!Raylib.ExportImage(image, png)) throw new IOException("could not write " + png);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A resampled copy (raylib's filtered resize).</summary>
    public Picture Resized(int width, int height)
    {
        var image = ToImage();
        try
        {
            // Resizing replaces the pixel data through the ref, so the unload below frees the
            // resized image.
            Raylib.ImageResize(ref image, width, height);
            return FromImage(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Lays a picture over this one with its top-left at (x, y), scaled in colour and opacity by the tint.</summary>
    public void Over(Picture top, int x, int y, Vector4 tint)
    {
        for (var ty = 0; ty < top.Height; ty++)
        {
            var py = y + ty;
            if (py < 0 || py >= Height) continue;
            for (var tx = 0; tx < top.Width; tx++)
            {
                var px = x + tx;
                if (px < 0 || px >= Width) continue;
                var src = top[tx, ty] * tint;
                this[px, py] = Blend(this[px, py], src);
            }
        }
    }

    /// <summary>Source over destination, straight alpha.</summary>
    public static Vector4 Blend(Vector4 dst, Vector4 src)
    {
        var a = src.W + dst.W * (1 - src.W);
        // Two fully clear pixels would otherwise divide by zero below.
        if (a <= 0) return Vector4.Zero;
        // Dividing by the combined alpha returns the colour to straight alpha: half-opaque white
        // over opaque black gives alpha 1 and grey 0.5.
        var rgb = (new Vector3(src.X, src.Y, src.Z) * src.W + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - src.W)) / a;
        return new Vector4(rgb, a);
    }

    /// <summary>The smallest rectangle holding every pixel that is more than faintly opaque.</summary>
    public Rectangle Ink()
    {
        // Starts inside out, so the first inked pixel sets all four bounds; x1 stays -1 if none is
        // found, and the whole picture is returned.
        int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                if (this[x, y].W < 0.1f) continue;
                x0 = Math.Min(x0, x);
                y0 = Math.Min(y0, y);
                x1 = Math.Max(x1, x);
                y1 = Math.Max(y1, y);
            }
        return x1 < 0 ? new Rectangle(0, 0, Width, Height) : new Rectangle(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>Keeps a disc of the given radius about the centre, with a one-pixel soft edge; outside is clear.</summary>
    public void CutDisc(float radius)
    {
        var c = new Vector2(Width, Height) / 2f;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
                var p = this[x, y];
                // For radius 127, alpha is kept up to distance 126.5, halved at 127 and zero from
                // 127.5.
                p.W *= Math.Clamp(radius - d + 0.5f, 0, 1);
                this[x, y] = p;
            }
    }
}
