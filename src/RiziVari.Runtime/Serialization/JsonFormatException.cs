namespace RiziVari.Runtime.Serialization;

/// <summary>Text that is not valid JSON, or whose values do not fit the fields they are read into.</summary>
public sealed class JsonFormatException : Exception
{
    public JsonFormatException(string message, string path, Exception? inner = null)
        : base(message, inner)
    {
        Path = path;
    }

    /// <summary>The field path of the fault, e.g. <c>games[2].turns[0].time</c>; empty for the root.</summary>
    public string Path { get; }
}
