/*
 * Holds typed settings in memory and copies them to and from a JSON file. The constructor loads
 * the file once; after that, getters and setters touch only three dictionaries, one per kind, all
 * guarded by one lock. Each setter clears the key from all three before storing it, which is what
 * keeps a key to a single kind. Save turns the dictionaries into text under the lock and then
 * hands it to DataFile. A load that fails partway empties the store and moves the file aside, so
 * construction still succeeds.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace RiziVari.Runtime.Storage;

/// <summary>
/// Ints, floats and texts by key, kept in one JSON file: {"ints":{..},"floats":{..},"strings":{..}}.
/// A key holds one value of one kind; getters of another kind answer their default. Changes reach the
/// file on <see cref="Save"/>.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>
    /// Guards the three dictionaries together, since one change may touch more than one of them.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    /// <summary>Binds the store to a file and loads it. An unreadable file is moved aside to <c>*.corrupt</c> (<c>*.corrupt-2</c>, ... when that is taken).</summary>
    public PreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Made absolute so that a later change of the working directory can't redirect Save. It
        // must be set before Load, which reads it.
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    public string Path { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return _floats.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Clears the other kinds too: after SetFloat("x", 2f) and then SetInt("x", 1),
            // GetFloat("x") answers its default and GetInt("x") answers 1.
            RemoveUnlocked(key);
            _ints[key] = value;
        }
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            RemoveUnlocked(key);
            _floats[key] = value;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Null is refused here as it is in Load, so a stored text is never null.
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            RemoveUnlocked(key);
            _strings[key] = value;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
            return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
            RemoveUnlocked(key);
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
        }
    }

    /// <summary>Writes the whole store to its file at once (atomically).</summary>
    public void Save()
    {
        // The text is a snapshot taken under the lock. The write comes after the lock is released,
        // so other callers don't wait for the disk, and a change made meanwhile needs another
        // Save.
        string text;
        lock (_gate)
            text = ToJson();
        DataFile.WriteAllText(Path, text);
    }

    public override string ToString()
    {
        lock (_gate)
            return $"PreferenceStore({Path}, {_ints.Count + _floats.Count + _strings.Count} keys)";
    }

    /// <summary>
    /// The caller must hold the lock. A key that is absent from a dictionary is simply passed over.
    /// </summary>
    private void RemoveUnlocked(string key)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
    }

    /// <summary>
    /// The caller must hold the lock, because all three sections have to come from the same moment.
    /// </summary>
    private string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\"ints\":{");
        AppendSection(sb, _ints, (b, v) => b.Append(v.ToString(CultureInfo.InvariantCulture)));
        sb.Append("},\"floats\":{");
        // JSON has no NaN or infinity; those are kept as their names in strings.
        AppendSection(sb, _floats, (b, v) => b.Append(float.IsFinite(v)
            ? v.ToString("R", CultureInfo.InvariantCulture)
            : JsonFieldSerializer.Quote(v.ToString(CultureInfo.InvariantCulture))));
        sb.Append("},\"strings\":{");
        AppendSection(sb, _strings, (b, v) => b.Append(JsonFieldSerializer.Quote(v)));
        sb.Append("}}");
        return sb.ToString();
    }

    /// <summary>
    /// Writes only the entries; the caller supplies the braces. Keys b=2 and a=1 give "a":1,"b":2,
    /// and an empty section gives nothing.
    /// </summary>
    private static void AppendSection<T>(StringBuilder sb, Dictionary<string, T> section, Action<StringBuilder, T> appendValue)
    {
        var first = true;
        // Sorted, so that the same store always gives the same file.
        foreach (var key in section.Keys.Order(StringComparer.Ordinal))
        {
            if (!first)
                sb.Append(',');
            first = false;
            sb.Append(JsonFieldSerializer.Quote(key)).Append(':');
            appendValue(sb, section[key]);
        }
    }

    /// <summary>
    /// Runs only from the constructor, before other threads can see the store, so it fills the
    /// dictionaries without the lock. A missing file leaves the store empty.
    /// </summary>
    private void Load()
    {
        if (!DataFile.Exists(Path))
            return;
        try
        {
            using var document = JsonDocument.Parse(DataFile.ReadAllText(Path));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("the file is not a JSON object");
            // Something else's file (or this one wrapped in another object) would read as an empty store.
            if (!root.TryGetProperty("ints", out _) && !root.TryGetProperty("floats", out _) && !root.TryGetProperty("strings", out _))
                throw new InvalidDataException("the file holds none of \"ints\", \"floats\", \"strings\"");
            foreach (var section in root.EnumerateObject())
            {
                // This check covers sections of any name, but entries of an unknown section match
                // no case below and are not kept.
                if (section.Value.ValueKind != JsonValueKind.Object)
                    throw new InvalidDataException($"\"{section.Name}\" is not an object");
                foreach (var entry in section.Value.EnumerateObject())
                {
                    switch (section.Name)
                    {
                        // GetInt32 throws on text, on a fraction such as 1.5 and on a number
                        // beyond 32 bits, and one such entry rejects the whole file.
                        case "ints": _ints[entry.Name] = entry.Value.GetInt32(); break;
                        case "floats": _floats[entry.Name] = ReadFloat(entry.Value); break;
                        case "strings": _strings[entry.Name] = entry.Value.GetString() ?? throw new InvalidDataException("null text"); break;
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Entries read before the failure are dropped too: if "ints" loaded and "floats" then
            // failed, the ints must not remain as half a store.
            DeleteAll();
            KeepAside(e);
        }
    }

    /// <summary>
    /// Accepts both forms ToJson writes: a bare number such as 0.5, or a quoted name such as "NaN".
    /// Other JSON kinds, such as true, reach float.Parse as raw text and raise FormatException,
    /// which Load handles.
    /// </summary>
    private static float ReadFloat(JsonElement value) => value.ValueKind == JsonValueKind.String
        ? float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
        : float.Parse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);

    private void KeepAside(Exception e)
    {
        // A failed move is only logged, so a locked or read-only file doesn't stop the store from
        // opening.
        try
        {
            var aside = DataFile.MoveAside(Path, ".corrupt");
            Log.Warning($"PreferenceStore: could not read {Path} ({e.GetType().Name}: {e.Message}); kept it as {aside} and started empty.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"PreferenceStore: could not read {Path} ({e.GetType().Name}: {e.Message}) nor move it aside ({moveError.Message}); started empty.");
        }
    }
}
