namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>Finds files under the content folder: next to the program, or in a parent folder (running from a build tree).</summary>
internal static class ContentFiles
{
    private static string? root;

    public static string? Root => root ??= FindRoot();

    public static string? Find(string relative)
    {
        if (Root is null) return null;
        var p = Path.Combine(Root, relative);
        return File.Exists(p) ? p : null;
    }

    private static string? FindRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (Directory.Exists(Path.Combine(c, "fonts")) || Directory.Exists(Path.Combine(c, "scenes"))) return c;
            }
        return null;
    }
}
