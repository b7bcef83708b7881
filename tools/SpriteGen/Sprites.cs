namespace RiziVari.Tools.SpriteGen;

internal static class Sprites
{
    /// <summary>Side of every picture written, in pixels: sharp at the largest size a screen shows them.</summary>
    public const int Size = 256;

    /// <summary>content/sprites of the checkout the tool runs in.</summary>
    public static string DefaultFolder()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RiziVari.slnx"))) return Path.Combine(dir.FullName, "content", "sprites");
        return Path.Combine(Directory.GetCurrentDirectory(), "content", "sprites");
    }
}
