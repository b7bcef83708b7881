/*
 * Creates a uniquely named directory on construction and deletes it with its contents on disposal,
 * ignoring an IOException so that a file still in use does not fail the test.
 */
namespace RiziVari.Runtime.Tests.Storage;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("rizivari-storage-").FullName;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Ordinal order does not depend on culture, and puts a leading dot before letters.
    /// </summary>
    public string[] Names() => Directory.GetFiles(Path).Select(f => System.IO.Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
