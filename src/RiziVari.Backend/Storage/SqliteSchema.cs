
namespace RiziVari.Backend.Storage;

/// <summary>Creates the tables and seeds the catalogue; each step moves the stored version up by one.</summary>
internal static class SqliteSchema
{
    private static readonly (int Version, Action<Db> Step)[] Steps =
        [(1, CreateVersion1), (2, MigrateToVersion2), (3, MigrateToVersion3), (4, MigrateToVersion4), (5, MigrateToVersion5)];

    public static void Migrate(Db db) => SchemaVersions.Migrate(db, Steps);

    /// <summary>True when the file already holds the newest version's tables, which a read tells without the write lock.</summary>
    public static bool IsCurrent(Db db) =>
        db.Long("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'schema_version'") == 1
        && db.Long("SELECT COALESCE(MAX(version), 0) FROM schema_version") == Steps[^1].Version;

    /// <summary>
    /// Sessions end by age and idle time and remember the device they were logged in with; device ids are
    /// kept only as digests; challenged players accept before a match counts; nudges are spaced.
    /// </summary>
    private static void MigrateToVersion2(Db db)
    {
        db.Exec($"""
            ALTER TABLE sessions ADD COLUMN last_used INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE sessions ADD COLUMN device_hash BLOB;
            UPDATE sessions SET last_used = expires - {TimeSpan.FromDays(30).Ticks};
            CREATE TABLE devices_v2 (
                device_hash BLOB PRIMARY KEY,
                platform TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players(id));
            ALTER TABLE match_players ADD COLUMN accepted INTEGER NOT NULL DEFAULT 1;
            ALTER TABLE matches ADD COLUMN played INTEGER NOT NULL DEFAULT 0;
            UPDATE matches SET played = -1;
            {SharedTables.Nudges(ColumnTypes.Sqlite)}
            """);
        var devices = db.Query("SELECT device_id, platform, player_id FROM devices", r => (r.GetString(0), r.GetString(1), r.GetString(2)));
        foreach (var (device, platform, player) in devices)
            db.Exec("INSERT OR IGNORE INTO devices_v2 (device_hash, platform, player_id) VALUES (@h, @p, @id)",
                ("@h", Accounts.Tokens.DeviceDigest(device)), ("@p", platform), ("@id", player));
        db.Exec("DROP TABLE devices; ALTER TABLE devices_v2 RENAME TO devices;");
    }

    /// <summary>Password-reset tokens: kept only as digests, each good once until it expires.</summary>
    private static void MigrateToVersion3(Db db) => db.Exec(SharedTables.PasswordResets(ColumnTypes.Sqlite));

    /// <summary>Redeemed store orders: an order id grants once, whoever presents it again.</summary>
    private static void MigrateToVersion4(Db db) => db.Exec(SharedTables.StoreReceipts(ColumnTypes.Sqlite));

    /// <summary>
    /// Failed logins in a row per account (or per unknown address), for the login back-off; and the friend requests
    /// the service itself delivered, which a player's own document cannot forge.
    /// </summary>
    private static void MigrateToVersion5(Db db) =>
        db.Exec($"""
            {SharedTables.LoginFailures(ColumnTypes.Sqlite)}
            CREATE TABLE friend_requests (
                from_player TEXT NOT NULL REFERENCES players(id),
                to_player TEXT NOT NULL REFERENCES players(id),
                sent INTEGER NOT NULL,
                PRIMARY KEY (to_player, from_player));
            """);

    internal static void CreateVersion1(Db db)
    {
        var t = ColumnTypes.Sqlite;
        db.Exec($"""
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                secret_hash BLOB NOT NULL,
                display_name TEXT NOT NULL DEFAULT '',
                email TEXT COLLATE NOCASE UNIQUE,
                password_hash BLOB,
                date_created INTEGER NOT NULL);
            CREATE TABLE devices (
                device_id TEXT PRIMARY KEY,
                platform TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players(id));
            CREATE TABLE sessions (
                token_hash BLOB PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                expires INTEGER NOT NULL);
            CREATE INDEX sessions_player ON sessions(player_id);
            {SharedTables.PlayerRecords(t)}
            {SharedTables.Inventory(t)}
            {SharedTables.Catalogue(t)}
            {SharedTables.Matches(t)}
            CREATE INDEX matches_expiry ON matches(state, expires);
            CREATE INDEX matches_search ON matches(type_key, state, is_private, date_created);
            CREATE TABLE match_players (
                match_id TEXT NOT NULL REFERENCES matches(id),
                player_id TEXT NOT NULL REFERENCES players(id),
                join_order INTEGER NOT NULL,
                turn_order INTEGER,
                PRIMARY KEY (match_id, player_id));
            CREATE INDEX match_players_player ON match_players(player_id);
            {SharedTables.MatchOfTheDay(t)}
            {SharedTables.BoardsAndPushTokens(t)}
            CREATE TABLE push_messages (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                token_hash BLOB NOT NULL,
                channel TEXT NOT NULL,
                body TEXT NOT NULL,
                data TEXT NOT NULL,
                date_created INTEGER NOT NULL);
            CREATE INDEX push_messages_token ON push_messages(token_hash, id);
            """);

        CatalogueRows.Insert(db);
    }
}
