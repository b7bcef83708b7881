using RiziVari.Game.Core.Save;

namespace RiziVari.Game.Core.Localisation;

/// <summary>
/// A string table as stored in content/localisation/NAME.json: {"list":[{"key","value"}]}; the name is
/// the language code (or "global").
/// </summary>
public sealed class LocalisationTable
{
    public LocalisationTable(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }

    public string Text { get; }

    public static string PathOf(string name) => Path.Combine(ContentDatabase.Root, "localisation", name + ".json");

    /// <summary>The stored table of that name; none for an empty name or a missing file.</summary>
    public static LocalisationTable? Load(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return null;
        var path = PathOf(name);
        return File.Exists(path) ? new LocalisationTable(name, File.ReadAllText(path)) : null;
    }

    /// <summary>The table's pairs; a malformed table is reported and read as empty.</summary>
    public List<StringPair> ReadPairs()
    {
        try
        {
            var container = JsonFieldSerializer.Deserialize<ListContainer<StringPair>>(Text);
            return container?.list ?? new List<StringPair>();
        }
        catch (JsonFormatException e)
        {
            Log.Error("LocalisationManager: table \"" + Name + "\" is malformed: " + e.Message);
            return new List<StringPair>();
        }
    }
}
