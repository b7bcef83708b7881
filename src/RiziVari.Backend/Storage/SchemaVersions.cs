
namespace RiziVari.Backend.Storage;

/// <summary>The stored schema version, and the steps that move a database from it to the newest.</summary>
internal static class SchemaVersions
{
    /// <summary>
    /// Runs, in order, each step whose version is above the stored one, then stores the last step's version;
    /// a database written by a newer service is refused and left as it is.
    /// </summary>
    public static void Migrate(Db db, params (int Version, Action<Db> Step)[] steps)
    {
        var current = steps[^1].Version;
        db.Exec("CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL)");
        var version = (int)db.Long("SELECT COALESCE(MAX(version), 0) FROM schema_version");
        if (version > current)
            throw new InvalidOperationException($"The database was written by a newer service (schema {version}).");
        foreach (var (stepVersion, step) in steps)
            if (version < stepVersion) step(db);
        if (version != current)
        {
            db.Exec("DELETE FROM schema_version");
            db.Exec("INSERT INTO schema_version (version) VALUES (@v)", ("@v", current));
        }
    }
}
