using System.Globalization;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Online.Players;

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
        catch (Exception e) when (IsReadFailure(e))
        {
            Log.Error("Error reading file: " + e.Message);
            return "";
        }
    }

    /// <summary>
    /// Reads a whole-file JSON record. An empty or missing file gives no record and no error. A file
    /// that cannot be read, is not UTF-8, does not parse, or holds something other than the record (null,
    /// an object with none of its fields, the record wrapped in another object) is logged and kept
    /// aside: the next save would otherwise replace it.
    /// </summary>
    public static ReadResult TryReadJson<T>(string fileName, out T? record)
    {
        record = default;
        string text;
        try
        {
            var path = GetFilePath(fileName);
            if (!DataFile.Exists(path)) return ReadResult.Empty;
            text = DataFile.ReadAllText(path);
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            return Unreadable(fileName, "Could not read " + fileName + ": " + e.Message);
        }
        if (string.IsNullOrWhiteSpace(text)) return ReadResult.Empty;
        try
        {
            record = JsonFieldSerializer.DeserializeRecord<T>(text);
            return ReadResult.Read;
        }
        catch (Exception e) when (e is JsonFormatException or InvalidCastException or InvalidOperationException)
        {
            record = default;
            return Unreadable(fileName, $"Could not parse {fileName}: {e.Message}");
        }
    }

    private static bool IsReadFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException;

    private static ReadResult Unreadable(string fileName, string message)
    {
        Log.Error(message);
        LogFile.LogError(message);
        KeepAside(fileName);
        return ReadResult.Unreadable;
    }

    /// <summary>
    /// The records that can be written, in order. One that cannot (a number JSON has no form for, say)
    /// is left out and described in <paramref name="faults"/>, so it cannot keep the others from the file.
    /// </summary>
    public static List<T> Writable<T>(IEnumerable<T> records, string listName, List<string> faults)
    {
        var kept = new List<T>();
        var index = 0;
        foreach (var record in records)
        {
            try
            {
                if (record is not null) JsonFieldSerializer.Serialize(record);
                kept.Add(record);
            }
            catch (Exception e) when (e is JsonFormatException or NotSupportedException or InvalidOperationException)
            {
                faults.Add($"{listName}[{index}]: {e.Message}");
            }
            index++;
        }
        return kept;
    }

    public static bool Exists(string fileName) => DataFile.Exists(GetFilePath(fileName));

    public static void DeleteFile(string fileName) => DataFile.Delete(GetFilePath(fileName));

    /// <summary>
    /// Moves an unreadable file out of the way under a dated name (numbered when the name is taken),
    /// so the next save cannot replace the only copy of what it held. Returns the new name, or none
    /// when there was nothing to move.
    /// </summary>
    public static string? KeepAside(string fileName)
    {
        try
        {
            var path = GetFilePath(fileName);
            if (!DataFile.Exists(path)) return null;
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture);
            var asideName = Path.GetFileName(DataFile.MoveAside(path, ".unreadable-" + stamp));
            Log.Warning("Unreadable save file kept aside as " + asideName);
            LogFile.Log("Unreadable save file kept aside as " + asideName);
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
