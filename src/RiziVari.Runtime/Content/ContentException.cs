namespace RiziVari.Runtime.Content;

/// <summary>Content that cannot be loaded: names the file and the object at fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string where, string message, Exception? inner = null)
        : base($"{file}: {where}: {message}", inner)
    {
        File = file;
        Where = where;
    }

    public string File { get; }

    public string Where { get; }
}
