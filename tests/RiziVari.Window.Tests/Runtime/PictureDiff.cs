using Raylib_cs;
using Image = Raylib_cs.Image;

namespace RiziVari.Window.Tests.Runtime;

/// <summary>How far apart two pictures of one size are: the mean channel difference, and the share of pixels that differ clearly.</summary>
internal static class PictureDiff
{
    /// <summary>A channel that differs by more than this is a clear difference.</summary>
    public const int Clear = 24;

    public static (float Mean, float Share) Between(Image a, Image b)
    {
        if ((a.Width, a.Height) != (b.Width, b.Height)) throw new InvalidOperationException($"{a.Width}x{a.Height} against {b.Width}x{b.Height}");
        long sum = 0;
        var clear = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = Raylib.GetImageColor(a, x, y);
                var q = Raylib.GetImageColor(b, x, y);
                int dr = Math.Abs(p.R - q.R), dg = Math.Abs(p.G - q.G), db = Math.Abs(p.B - q.B);
                sum += dr + dg + db;
                if (Math.Max(dr, Math.Max(dg, db)) > Clear) clear++;
            }
        var n = a.Width * a.Height;
        return (sum / (3f * n), (float)clear / n);
    }

    public static (float Mean, float Share) Between(string pngA, string pngB)
    {
        var a = Raylib.LoadImage(pngA);
        var b = Raylib.LoadImage(pngB);
        try
        {
            return Between(a, b);
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
