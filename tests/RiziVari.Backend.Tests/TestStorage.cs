using Npgsql;
using RiziVari.Backend.Core;
using RiziVari.Backend.Tests.Storage;

namespace RiziVari.Backend.Tests;

/// <summary>
/// The database a test runs on: a temporary SQLite file, or a schema of its own on the PostgreSQL server that
/// <see cref="PostgresVariable"/> names, so that tests on one server can run side by side. Which one follows the
/// test case (<see cref="StorageFactAttribute"/>); tests of SQLite's own workings use plain facts and get a file.
/// </summary>
public sealed class TestStorage : IDisposable
{
    /// <summary>Holds a connection string (Npgsql's form) of a server whose user may create schemas.</summary>
    public const string PostgresVariable = "RIZIVARI_TEST_POSTGRES";

    private static readonly AsyncLocal<StorageKind> current = new();

    private readonly TempDatabase? file;
    private readonly string? schema;
    private readonly string? outbox;

    public TestStorage() : this(Current)
    {
    }

    public TestStorage(StorageKind kind)
    {
        Kind = kind;
        if (kind == StorageKind.Sqlite)
        {
            file = new TempDatabase();
            Storage = BackendStorage.Sqlite(file.Path);
            return;
        }
        var server = PostgresServer ?? throw new InvalidOperationException($"{PostgresVariable} names no PostgreSQL server.");
        schema = $"test_{Guid.NewGuid():N}";
        using (var c = Admin(server)) Exec(c, $"CREATE SCHEMA {schema}");
        // A small pool per service: a test makes several, and the server's connections are shared by every test run.
        ConnectionString = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema, MaxPoolSize = 20 }.ConnectionString;
        Storage = BackendStorage.Postgres(ConnectionString);
        outbox = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"rizivari-test-outbox-{Guid.NewGuid():N}");
    }

    /// <summary>The storage of the running test case.</summary>
    public static StorageKind Current => current.Value;

    public static string? PostgresServer => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>The storages each storage test runs on here.</summary>
    public static IReadOnlyList<StorageKind> Kinds => PostgresServer is null ? [StorageKind.Sqlite] : [StorageKind.Sqlite, StorageKind.Postgres];

    /// <summary>A test's name on the storage: cases on PostgreSQL end in " [PostgreSQL]", which CI counts.</summary>
    public static string Named(string name, StorageKind kind) => kind == StorageKind.Postgres ? name + " [PostgreSQL]" : name;

    internal static async Task<T> RunOn<T>(StorageKind kind, Func<Task<T>> run)
    {
        current.Value = kind;
        return await run();
    }

    public StorageKind Kind { get; }

    public BackendStorage Storage { get; }

    /// <summary>The connection string of the test's own schema (PostgreSQL).</summary>
    public string? ConnectionString { get; }

    /// <summary>The database file, for tests of SQLite's own workings.</summary>
    public string Path => file?.Path ?? throw new InvalidOperationException("A PostgreSQL storage has no file.");

    public string MailOutboxFolder => outbox ?? BackendService.DefaultMailOutboxFolder(Path);

    /// <summary>The options with what this storage needs: on PostgreSQL, the mail outbox folder.</summary>
    public BackendOptions Options(BackendOptions options) => outbox is null ? options : options with { MailOutboxFolder = outbox };

    /// <summary>The settings of a host on this storage, as command-line options.</summary>
    public string[] HostArguments => Kind == StorageKind.Sqlite
        ? [$"--Backend:DatabasePath={Path}"]
        : ["--Backend:Provider=Postgres", $"--Backend:ConnectionString={ConnectionString}", $"--Backend:MailOutboxFolder={outbox}"];

    /// <summary>The same settings as environment variables, for a host process (a connection string is no argument for all to see).</summary>
    public IReadOnlyDictionary<string, string> HostEnvironment => Kind == StorageKind.Sqlite
        ? new Dictionary<string, string> { ["RIZIVARI_Backend__DatabasePath"] = Path }
        : new Dictionary<string, string>
        {
            ["RIZIVARI_Backend__Provider"] = "Postgres",
            ["RIZIVARI_Backend__ConnectionString"] = ConnectionString!,
            ["RIZIVARI_Backend__MailOutboxFolder"] = outbox!,
        };

    /// <summary>Another writer that holds every table's write lock until disposed; reads still pass.</summary>
    public IDisposable HoldWrites() => Kind == StorageKind.Sqlite ? new HeldWriteLock(Path) : new HeldTables(ConnectionString!, schema!);

    /// <summary>Closes the services' kept connections to this test's SQLite file, as ending their process would.</summary>
    public void ReleaseFiles()
    {
        if (file is not null) BackendService.ReleaseFiles(file.Path);
    }

    /// <summary>Runs a statement outside the service, as an administrator would.</summary>
    public void Execute(string sql) => Scalar(sql);

    /// <summary>The first value a query outside the service answers.</summary>
    public object? Scalar(string sql)
    {
        if (Kind == StorageKind.Sqlite)
        {
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            return cmd.ExecuteScalar();
        }
        using var pg = Admin(ConnectionString!);
        using var query = new NpgsqlCommand(sql, pg);
        return query.ExecuteScalar();
    }

    /// <summary>
    /// Everything the database holds, as text: the SQLite file and its log, or every row of every table with byte
    /// columns as their bytes, so a secret kept in the clear anywhere shows.
    /// </summary>
    public string StoredText()
    {
        if (Kind == StorageKind.Sqlite)
        {
            ReleaseFiles();
            var bytes = File.ReadAllBytes(Path).Concat(File.Exists(Path + "-wal") ? File.ReadAllBytes(Path + "-wal") : []).ToArray();
            return System.Text.Encoding.UTF8.GetString(bytes);
        }
        using var c = Admin(ConnectionString!);
        var columns = new List<(string Table, string Column, string Type)>();
        using (var cmd = new NpgsqlCommand("""
                   SELECT table_name, column_name, data_type FROM information_schema.columns
                   WHERE table_schema = @s ORDER BY table_name, ordinal_position
                   """, c))
        {
            cmd.Parameters.AddWithValue("@s", schema!);
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add((r.GetString(0), r.GetString(1), r.GetString(2)));
        }
        var text = new System.Text.StringBuilder();
        foreach (var table in columns.GroupBy(c => c.Table))
        {
            var values = string.Join(", ", table.Select(col => col.Type == "bytea" ? $"encode(\"{col.Column}\", 'escape')" : $"\"{col.Column}\"::text"));
            using var cmd = new NpgsqlCommand($"SELECT concat_ws(' ', {values}) FROM \"{table.Key}\"", c);
            using var r = cmd.ExecuteReader();
            while (r.Read()) text.AppendLine(r.IsDBNull(0) ? "" : r.GetString(0));
        }
        return text.ToString();
    }

    public void Dispose()
    {
        if (file is not null)
        {
            file.Dispose();
            return;
        }
        if (Directory.Exists(outbox)) Directory.Delete(outbox, recursive: true);
        try
        {
            using var c = Admin(PostgresServer!);
            // A connection that a dead host left in a transaction must not hold up the rest of the run.
            Exec(c, $"SET lock_timeout = '10s'; DROP SCHEMA {schema} CASCADE");
        }
        catch (NpgsqlException)
        {
            // Left for the throwaway server to take with it.
        }
    }

    private static NpgsqlConnection Admin(string connectionString)
    {
        var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false }.ConnectionString);
        c.Open();
        return c;
    }

    private static void Exec(NpgsqlConnection c, string sql)
    {
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }
}
