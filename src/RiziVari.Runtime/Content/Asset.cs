namespace RiziVari.Runtime.Content;

/// <summary>A definition asset loaded from content by name; shared, never copied with templates.</summary>
public abstract class Asset
{
    /// <summary>The asset's name (its file name without extension).</summary>
    [NonSerialized]
    public string name = "";

    public override string ToString() => name;
}
