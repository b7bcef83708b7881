using System.Buffers;
using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace RiziVari.Runtime.Desktop.Text;

/// <summary>
/// The TrueType fonts in content/fonts, rasterised at several sizes so text is drawn from an
/// atlas at or just above its size (crisp at small and large sizes alike), with bilinear filtering.
/// Each atlas is rasterised when first asked for: start-up pays only for the sizes its screens show.
/// Main thread only, after the window exists. Also serves 3D text.
/// </summary>
public static class DesktopFonts
{
    private static readonly int[] AtlasSizes = [20, 32, 48, 72, 112];
    /// <summary>A font's file and its atlases by size (empty until first asked for).</summary>
    private sealed class FontSet(string path)
    {
        public readonly string Path = path;
        public readonly Font?[] Atlases = new Font?[AtlasSizes.Length];

        public Font this[int i]
        {
            get
            {
                if (Atlases[i] is { } f) return f;
                var font = Raylib.LoadFontEx(Path, AtlasSizes[i], GlyphSet, GlyphSet.Length);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Atlases[i] = font;
                return font;
            }
        }
    }

    private static readonly Dictionary<string, FontSet> Loaded = new();
    private static readonly DesktopTextMeasurer MeasurerInstance = new();
    private static int[]? glyphs;

    public static bool IsLoaded => Loaded.Count > 0;

    private static string? fontsDirectory;

    /// <summary>The folder the fonts come from: the content folder's "fonts" unless set.</summary>
    public static string FontsDirectory
    {
        get
        {
            if (fontsDirectory is not null) return fontsDirectory;
            var fromContent = Path.Combine(ContentDatabase.Root, "fonts");
            return Directory.Exists(fromContent) ? fromContent : ShippedFontsDirectory();
        }
        set => fontsDirectory = value;
    }

    /// <summary>The fonts shipped with the program: the nearest content/fonts above its folder.</summary>
    private static string ShippedFontsDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "fonts");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content", "fonts");
    }

    /// <summary>Measures with the real glyph advances (install it as <see cref="TextMetrics.Measurer"/>).</summary>
    public static ITextMeasurer Measurer => MeasurerInstance;

    /// <summary>Latin-1 and the punctuation and symbols game texts use.</summary>
    public static int[] GlyphSet => glyphs ??= BuildGlyphSet();

    /// <summary>Loads the regular and bold fonts; false (and an error logged) when the files are missing.</summary>
    public static bool Load()
    {
        if (IsLoaded) return true;
        var ok = true;
        foreach (var name in new[] { TextMetrics.DefaultFont, TextMetrics.BoldFont })
        {
            var path = Path.Combine(FontsDirectory, name + ".ttf");
            if (!File.Exists(path))
            {
                Log.Error($"DesktopFonts: font file missing: {path}");
                ok = false;
                continue;
            }
            Loaded[name] = new FontSet(path);
        }
        TextMetrics.MeasurementsChanged();
        return ok && IsLoaded;
    }

    public static void Unload()
    {
        foreach (var set in Loaded.Values)
            foreach (var f in set.Atlases)
                if (f is { } font) Raylib.UnloadFont(font);
        Loaded.Clear();
        TextMetrics.MeasurementsChanged();
    }

    /// <summary>The atlas to draw a pixel size from: the smallest at least that large.</summary>
    public static Font Get(string font, float pixelSize)
    {
        var set = Set(font);
        for (var i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= pixelSize) return set[i];
        return set[AtlasSizes.Length - 1];
    }

    /// <summary>Width and height of one line; widths scale linearly with the size.</summary>
    public static Vector2 Measure(string text, string font, float size) => Measure(text.AsSpan(), font, size);

    /// <summary>Width and height of one line, measured without allocating.</summary>
    public static unsafe Vector2 Measure(ReadOnlySpan<char> text, string font, float size)
    {
        if (!IsLoaded) return new Vector2(text.Length * FixedTextMeasurer.CharacterWidth * size, size);
        var set = Set(font);
        var bytes = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        var rented = bytes > 1024 ? ArrayPool<byte>.Shared.Rent(bytes) : null;
        var buffer = rented is null ? stackalloc byte[bytes] : rented.AsSpan();
        try
        {
            var n = Encoding.UTF8.GetBytes(text, buffer);
            buffer[n] = 0;
            fixed (byte* p = buffer)
            {
                // Advances from the largest atlas: the least rounding, so layout is the same at every size.
                return Raylib.MeasureTextEx(set[AtlasSizes.Length - 1], (sbyte*)p, size, 0);
            }
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Draws one line with its top-left at the position (pixels, y down), turned about that point.</summary>
    public static void Draw(string text, string font, Vector2 topLeft, float size, RlColor color, float rotation = 0,
        RlColor outline = default, float outlineWidth = 0)
    {
        if (!IsLoaded || string.IsNullOrEmpty(text) || size <= 0) return;
        var atlas = Get(font, size);
        if (outlineWidth > 0 && outline.A > 0)
        {
            // Eight offset copies make an even outline; rounded to whole pixels they stay sharp.
            var w = MathF.Max(1, MathF.Round(outlineWidth));
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                var o = new Vector2(MathF.Cos(a), MathF.Sin(a)) * w;
                Raylib.DrawTextPro(atlas, text, Snap(topLeft + o, rotation), Vector2.Zero, rotation, size, 0, outline);
            }
        }
        Raylib.DrawTextPro(atlas, text, Snap(topLeft, rotation), Vector2.Zero, rotation, size, 0, color);
    }

    private static Vector2 Snap(Vector2 p, float rotation) => rotation == 0 ? new Vector2(MathF.Round(p.X), MathF.Round(p.Y)) : p;

    private static FontSet Set(string font)
    {
        if (Loaded.TryGetValue(font, out var set)) return set;
        if (Loaded.TryGetValue(TextMetrics.DefaultFont, out set)) return set;
        return Loaded.Values.First();
    }

    private static int[] BuildGlyphSet()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030,
            0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x2716]);
        // The timer icon of the time lines.
        list.Add(0x25F7);
        // The avatars' pictures.
        list.AddRange([0x25B2, 0x2600, 0x2620, 0x2625, 0x263C, 0x263E, 0x2660, 0x2663, 0x2665, 0x2666, 0x265E]);
        // The video play mark.
        list.Add(0x25B6);
        return list.ToArray();
    }
}
