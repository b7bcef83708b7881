/*
 * Loads sprite PNGs into GPU textures on demand and shares them between draws by name. UiDrawer
 * asks for a sprite while drawing and falls back to a plain shape on null. DesktopUi.Shutdown
 * releases them all, which must happen while raylib's window is still open.
 */
using Raylib_cs;

namespace RiziVari.Runtime.Desktop.UI;

/// <summary>Sprite textures by name from content/sprites (PNG), loaded on first use; a missing one is remembered as missing.</summary>
public static class DesktopSprites
{
    /// <summary>
    /// A null value means the lookup already failed, so the disk is not tried again until Unload.
    /// </summary>
    private static readonly Dictionary<string, Texture2D?> Cache = new();

    private static string? spritesDirectory;

    /// <summary>The content folder's "sprites" unless set.</summary>
    public static string SpritesDirectory
    {
        get => spritesDirectory ?? Path.Combine(ContentDatabase.Root, "sprites");
        // Names already cached keep their earlier result; only later first lookups use the new
        // folder.
        set => spritesDirectory = value;
    }

    public static Texture2D? Get(string name)
    {
        if (Cache.TryGetValue(name, out var t)) return t;
        Texture2D? loaded = null;
        var path = Path.Combine(SpritesDirectory, name + ".png");
        if (File.Exists(path))
        {
            var tex = Raylib.LoadTexture(path);
            if (Raylib.IsTextureValid(tex))
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                loaded = tex;
            }
        }
        else
        {
            Log.Warning($"sprite not found: {name}");
        }
        // Stored on failure too, so a missing file warns once rather than every frame.
        Cache[name] = loaded;
        return loaded;
    }

    public static void Unload()
    {
        foreach (var t in Cache.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        Cache.Clear();
    }
}
