
namespace RiziVari.Backend.Tests;

/// <summary>A database file in the temp folder, deleted with its WAL files at the end of the test.</summary>
public sealed class TempDatabase : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"rizivari-test-{Guid.NewGuid():N}.db");

    public void Dispose()
    {
        BackendService.ReleaseFiles(Path);
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            File.Delete(Path + suffix);
        var outbox = BackendService.DefaultMailOutboxFolder(Path);
        if (Directory.Exists(outbox)) Directory.Delete(outbox, recursive: true);
    }
}
