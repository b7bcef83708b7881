using System.Text;

namespace RiziVari.Runtime.Storage;

/// <summary>
/// Whole-file UTF-8 text. A write goes to a temporary file in the same folder, is flushed to disk and
/// then renamed over the target, so a failed write leaves the old file whole and no temporary behind.
/// Only a process killed mid-write leaves a temporary; <see cref="RemoveStaleTemporaries"/> clears those.
/// </summary>
public static class DataFile
{
    private const string TemporarySuffix = ".tmp";
    private const int TemporaryIdLength = 12;

    // Reading refuses bytes that are not UTF-8: replacing them would pass damage off as text.
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Test hook: runs with the temporary file's path after it is written and before the rename.</summary>
    internal static Action<string>? BeforeReplace;

    public static bool Exists(string path) => File.Exists(path);

    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="InvalidDataException">The file is not UTF-8 text.</exception>
    public static string ReadAllText(string path)
    {
        try
        {
            return File.ReadAllText(path, Utf8NoBom);
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)} is not UTF-8 text (byte {e.Index}).", e);
        }
    }

    /// <summary>
    /// Adds the text at the end of the file (creating it). Not atomic: a crash can cut the appended
    /// text short, which suits logs and nothing else.
    /// </summary>
    public static void AppendAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        File.AppendAllText(path, text, Utf8NoBom);
    }

    /// <summary>The file's size in bytes, 0 when it is missing; never less than its length in characters.</summary>
    public static long Length(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? info.Length : 0;
    }

    public static void WriteAllText(string path, string text) => WriteAllText(path, text, null);

    /// <param name="mode">Permissions for the new file on Unix; by default those of the file it replaces.</param>
    internal static void WriteAllText(string path, string text, UnixFileMode? mode)
    {
        ArgumentNullException.ThrowIfNull(text);
        var target = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(target)!;
        var temporary = Path.Combine(folder, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N")[..TemporaryIdLength] + TemporarySuffix);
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

    /// <summary>
    /// Deletes the temporaries that writes killed before their rename left in the folder; called when
    /// the folder is chosen at start, before anything writes. Returns how many went.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        if (!Directory.Exists(folder))
            return 0;
        var removed = 0;
        foreach (var path in Directory.EnumerateFiles(folder, ".*" + TemporarySuffix))
        {
            if (!IsTemporaryName(Path.GetFileName(path)))
                continue;
            if (TryDelete(path))
                removed++;
        }
        return removed;
    }

    // "." + target name + "." + 12 hex digits + ".tmp", as WriteAllText names them.
    internal static bool IsTemporaryName(string name)
    {
        var idEnd = name.Length - TemporarySuffix.Length;
        var idStart = idEnd - TemporaryIdLength;
        if (name[0] != '.' || idStart < 3 || name[idStart - 1] != '.' || !name.EndsWith(TemporarySuffix, StringComparison.Ordinal))
            return false;
        foreach (var c in name.AsSpan(idStart, TemporaryIdLength))
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Renames a file that cannot be read out of the way, to <c>path + suffix</c> or, when an earlier
    /// copy holds that name, <c>path + suffix + "-2"</c>, "-3" and so on: every damaged copy is kept.
    /// </summary>
    /// <returns>The new path.</returns>
    public static string MoveAside(string path, string suffix)
    {
        for (var n = 1; ; n++)
        {
            var aside = n == 1 ? path + suffix : path + suffix + "-" + n;
            if (File.Exists(aside))
                continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) && File.Exists(path))
            {
                // Another copy took the name between the check and the move; try the next.
            }
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return false;
    }
}
