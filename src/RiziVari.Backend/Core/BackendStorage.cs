
namespace RiziVari.Backend.Core;

/// <summary>Where a service keeps its data: a SQLite file (one machine), or a PostgreSQL database that several hosts share.</summary>
public sealed class BackendStorage
{
    private BackendStorage(StorageProvider provider, string location)
    {
        ArgumentException.ThrowIfNullOrEmpty(location);
        Provider = provider;
        Location = location;
    }

    public StorageProvider Provider { get; }

    /// <summary>The file's path, or the connection string (which may hold a password: never log it).</summary>
    public string Location { get; }

    public static BackendStorage Sqlite(string path) => new(StorageProvider.Sqlite, path);

    public static BackendStorage Postgres(string connectionString) => new(StorageProvider.Postgres, connectionString);

    public override string ToString() => Provider == StorageProvider.Sqlite ? Location : "PostgreSQL";
}
