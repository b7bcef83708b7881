using System.Text;

namespace RiziVari.Runtime.Storage;

/// <summary>
/// Whole-file UTF-8 text. A write goes to a temporary file in the same folder, is flushed to disk and
/// then renamed over the target, so a failed write leaves the old file whole and no temporary behind.
/// </summary>
public static class DataFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Test hook: runs with the temporary file's path after it is written and before the rename.</summary>
    internal static Action<string>? BeforeReplace;

    public static bool Exists(string path) => File.Exists(path);

    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    public static string ReadAllText(string path) => File.ReadAllText(path, Utf8NoBom);

    public static void WriteAllText(string path, string text) => WriteAllText(path, text, null);

    /// <param name="mode">Permissions for the new file on Unix; by default those of the file it replaces.</param>
    internal static void WriteAllText(string path, string text, UnixFileMode? mode)
    {
        ArgumentNullException.ThrowIfNull(text);
        var target = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(target)!;
        var temporary = Path.Combine(folder, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
        var bytes = Utf8NoBom.GetBytes(text);

        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            // Set at creation, so the content is never readable under wider permissions.
            mode ??= File.Exists(target) ? File.GetUnixFileMode(target) : null;
            if (mode is { } m)
                options.UnixCreateMode = m;
        }

        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temporary);
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    public static void Delete(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
