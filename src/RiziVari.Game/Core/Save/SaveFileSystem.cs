using System.Globalization;
using RiziVari.Game.Online;
using RiziVari.Runtime;
using RiziVari.Runtime.Serialization;
using RiziVari.Runtime.Storage;

namespace RiziVari.Game.Core.Save;

/// <summary>
/// Text files directly in the app's data folder, written whole (atomically: a crash mid-write leaves
/// the old file) and read whole.
/// </summary>
public static class SaveFileSystem
{
    /// <summary>The signed-in player's form of a file name: the id's hash, "_", the name.</summary>
    public static string GetPlayerSpecificFileName(string fileName) => GetPlayerSpecificFileName(LocalPlayer.GetPlayerId(), fileName);

    public static string GetPlayerSpecificFileName(string playerId, string fileName) => PlayerIdHash.Prefix(playerId) + "_" + fileName;

    public static string GetFilePath(string fileName) => AppData.PathOf(fileName);

    /// <summary>Writes the trimmed text as the whole file and returns its path; a failure reaches the caller.</summary>
    public static string SaveFile(string fileName, string content, int maxFileLength = -1)
    {
        var path = GetFilePath(fileName);
        DataFile.WriteAllText(path, TrimFileContentToMaxSize(content ?? "", maxFileLength));
        return path;
    }

    public static string AppendToFile(string fileName, string content, int maxFileLength = -1) =>
        SaveFile(fileName, ReadFile(fileName) + content, maxFileLength);

    /// <summary>The whole text; empty when the file is missing or cannot be read.</summary>
    public static string ReadFile(string fileName)
    {
        try
        {
            var path = GetFilePath(fileName);
            return DataFile.Exists(path) ? DataFile.ReadAllText(path) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Error reading file: " + e.Message);
            return "";
        }
    }

    /// <summary>
    /// Reads a whole-file JSON record. An empty or missing file gives no record and no error; a file
    /// that does not parse is logged and kept aside (the next save would otherwise replace it).
    /// </summary>
    public static ReadResult TryReadJson<T>(string fileName, out T? record)
    {
        record = default;
        var text = ReadFile(fileName);
        if (string.IsNullOrWhiteSpace(text)) return ReadResult.Empty;
        try
        {
            record = JsonFieldSerializer.Deserialize<T>(text);
            if (record is not null) return ReadResult.Read;
        }
        catch (Exception e) when (e is JsonFormatException or ArgumentException or InvalidCastException or InvalidOperationException)
        {
            Log.Error($"Could not parse {fileName}: {e.Message}");
        }
        record = default;
        KeepAside(fileName);
        return ReadResult.Unreadable;
    }

    public static bool Exists(string fileName) => DataFile.Exists(GetFilePath(fileName));

    public static void DeleteFile(string fileName) => DataFile.Delete(GetFilePath(fileName));

    /// <summary>
    /// Moves an unreadable file out of the way under a dated name, so the next save cannot replace the
    /// only copy of what it held. Returns the new name, or none when there was nothing to move.
    /// </summary>
    public static string? KeepAside(string fileName)
    {
        try
        {
            var path = GetFilePath(fileName);
            if (!DataFile.Exists(path)) return null;
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture);
            var asideName = fileName + ".unreadable-" + stamp;
            File.Move(path, GetFilePath(asideName), overwrite: false);
            Log.Warning("Unreadable save file kept aside as " + asideName);
            return asideName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not keep aside unreadable file " + fileName + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// At most the last <paramref name="maxFileLength"/> characters, starting after the first line break
    /// in them when there is one; no limit when the maximum is 0 or less.
    /// </summary>
    public static string TrimFileContentToMaxSize(string content, int maxFileLength)
    {
        if (maxFileLength <= 0 || content.Length <= maxFileLength) return content;
        var tail = content[^maxFileLength..];
        var lineBreak = tail.IndexOf('\n');
        return lineBreak >= 0 ? tail[(lineBreak + 1)..] : tail;
    }
}
