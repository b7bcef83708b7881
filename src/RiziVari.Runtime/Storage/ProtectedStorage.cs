using System.Text;
using System.Text.Json;

namespace RiziVari.Runtime.Storage;

/// <summary>
/// Secrets by key in a file only its owner can read or write (0600 on Unix). Every change is written at
/// once. Values never appear in logs, exceptions or <see cref="ToString"/>.
/// </summary>
public sealed class ProtectedStorage
{
    public const string DefaultFileName = "protected.json";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static ProtectedStorage? _default;

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public ProtectedStorage(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    /// <summary>The store in <c>protected.json</c> of the data folder, opened on first use.</summary>
    public static ProtectedStorage Default => _default ??= new ProtectedStorage(AppData.PathOf(DefaultFileName));

    public string Path { get; }

    /// <summary>Forgets the default store; the next use reads its file again.</summary>
    public static void ResetDefault() => _default = null;

    /// <returns>The secret, or null when the key has none.</returns>
    public string? Get(string key)
    {
        lock (_gate)
            return _values.GetValueOrDefault(key);
    }

    public bool Has(string key)
    {
        lock (_gate)
            return _values.ContainsKey(key);
    }

    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            var had = _values.TryGetValue(key, out var old);
            if (had && old == value)
                return;
            _values[key] = value;
            try
            {
                Write();
            }
            catch
            {
                // Memory and file must agree, or a later write would store what this one failed to.
                if (had)
                    _values[key] = old!;
                else
                    _values.Remove(key);
                throw;
            }
        }
    }

    public void Delete(string key)
    {
        lock (_gate)
        {
            if (!_values.Remove(key, out var old))
                return;
            try
            {
                Write();
            }
            catch
            {
                _values[key] = old;
                throw;
            }
        }
    }

    public override string ToString()
    {
        lock (_gate)
            return $"ProtectedStorage({Path}, {_values.Count} entries)";
    }

    private void Write()
    {
        var sb = new StringBuilder("{");
        foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
        {
            if (sb.Length > 1)
                sb.Append(',');
            sb.Append(JsonFieldSerializer.Quote(key)).Append(':').Append(JsonFieldSerializer.Quote(_values[key]));
        }
        sb.Append('}');
        DataFile.WriteAllText(Path, sb.ToString(), OwnerOnly);
    }

    private void Load()
    {
        if (!DataFile.Exists(Path))
            return;
        // A file left with wider permissions is narrowed before its secrets are read.
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(Path) & ~OwnerOnly) != 0)
            File.SetUnixFileMode(Path, OwnerOnly);
        try
        {
            using var document = JsonDocument.Parse(DataFile.ReadAllText(Path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException();
            foreach (var entry in document.RootElement.EnumerateObject())
                _values[entry.Name] = entry.Value.GetString() ?? throw new InvalidDataException();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            KeepAside(e);
        }
    }

    // Only the failure's type is logged: parser messages quote the text around the fault.
    private void KeepAside(Exception e)
    {
        try
        {
            var aside = DataFile.MoveAside(Path, ".corrupt");
            Log.Warning($"ProtectedStorage: could not read {Path} ({e.GetType().Name}); kept it as {aside} and started empty.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ProtectedStorage: could not read {Path} ({e.GetType().Name}) nor move it aside; started empty.");
        }
    }
}
