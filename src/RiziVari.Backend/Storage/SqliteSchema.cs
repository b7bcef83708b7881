namespace RiziVari.Backend.Storage;

/// <summary>Creates the tables and seeds the catalogue; each step moves the stored version up by one.</summary>
internal static class SqliteSchema
{
    public const int CurrentVersion = 5;

    public static void Migrate(Db db)
    {
        db.Exec("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var version = (int)db.Long("SELECT COALESCE(MAX(version), 0) FROM schema_version");
        if (version > CurrentVersion)
            throw new InvalidOperationException($"The database was written by a newer service (schema {version}).");
        if (version < 1) CreateVersion1(db);
        if (version < 2) MigrateToVersion2(db);
        if (version < 3) MigrateToVersion3(db);
        if (version < 4) MigrateToVersion4(db);
        if (version < 5) MigrateToVersion5(db);
        if (version != CurrentVersion)
        {
            db.Exec("DELETE FROM schema_version");
            db.Exec("INSERT INTO schema_version (version) VALUES (@v)", ("@v", CurrentVersion));
        }
    }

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
            CREATE TABLE nudges (
                from_player TEXT NOT NULL,
                to_player TEXT NOT NULL,
                last INTEGER NOT NULL,
                PRIMARY KEY (from_player, to_player));
            """);
        var devices = db.Query("SELECT device_id, platform, player_id FROM devices", r => (r.GetString(0), r.GetString(1), r.GetString(2)));
        foreach (var (device, platform, player) in devices)
            db.Exec("INSERT OR IGNORE INTO devices_v2 (device_hash, platform, player_id) VALUES (@h, @p, @id)",
                ("@h", Accounts.Tokens.DeviceDigest(device)), ("@p", platform), ("@id", player));
        db.Exec("DROP TABLE devices; ALTER TABLE devices_v2 RENAME TO devices;");
    }

    /// <summary>Password-reset tokens: kept only as digests, each good once until it expires.</summary>
    private static void MigrateToVersion3(Db db) =>
        db.Exec("""
            CREATE TABLE password_resets (
                token_hash BLOB PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                expires INTEGER NOT NULL);
            """);

    /// <summary>Redeemed store orders: an order id grants once, whoever presents it again.</summary>
    private static void MigrateToVersion4(Db db) =>
        db.Exec("""
            CREATE TABLE store_receipts (
                order_id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                product_id TEXT NOT NULL,
                date_redeemed INTEGER NOT NULL);
            """);

    /// <summary>
    /// Failed logins in a row per account (or per unknown address), for the login back-off; and the friend requests
    /// the service itself delivered, which a player's own document cannot forge.
    /// </summary>
    private static void MigrateToVersion5(Db db) =>
        db.Exec("""
            CREATE TABLE login_failures (
                account TEXT PRIMARY KEY,
                failures INTEGER NOT NULL,
                last_failure INTEGER NOT NULL);
            CREATE INDEX login_failures_last ON login_failures(last_failure);
            CREATE TABLE friend_requests (
                from_player TEXT NOT NULL REFERENCES players(id),
                to_player TEXT NOT NULL REFERENCES players(id),
                sent INTEGER NOT NULL,
                PRIMARY KEY (to_player, from_player));
            """);

    internal static void CreateVersion1(Db db)
    {
        db.Exec("""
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
            CREATE TABLE social_links (
                social_id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL UNIQUE REFERENCES players(id),
                social_name TEXT NOT NULL);
            CREATE TABLE social_friends (
                player_id TEXT NOT NULL REFERENCES players(id),
                friend_social_id TEXT NOT NULL,
                PRIMARY KEY (player_id, friend_social_id));
            CREATE TABLE player_data (
                player_id TEXT NOT NULL REFERENCES players(id),
                key TEXT NOT NULL,
                value TEXT NOT NULL,
                write_lock TEXT NOT NULL,
                date_modified INTEGER NOT NULL,
                PRIMARY KEY (player_id, key));
            CREATE TABLE currencies (key TEXT PRIMARY KEY);
            CREATE TABLE balances (
                player_id TEXT NOT NULL REFERENCES players(id),
                key TEXT NOT NULL REFERENCES currencies(key),
                balance INTEGER NOT NULL,
                date_modified INTEGER NOT NULL,
                PRIMARY KEY (player_id, key));
            CREATE TABLE inventory (
                item_id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                key TEXT NOT NULL,
                date_created INTEGER NOT NULL);
            CREATE INDEX inventory_player ON inventory(player_id);
            CREATE TABLE metadata_definitions (
                key TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                custom_data TEXT NOT NULL);
            CREATE TABLE match_types (
                key TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                turn_timeout INTEGER NOT NULL,
                waiting_timeout INTEGER NOT NULL,
                position INTEGER NOT NULL);
            CREATE TABLE matches (
                id TEXT PRIMARY KEY,
                type_key TEXT NOT NULL REFERENCES match_types(key),
                state TEXT NOT NULL,
                turn_type TEXT NOT NULL,
                turn_order_type TEXT NOT NULL,
                player_limit INTEGER NOT NULL,
                is_private INTEGER NOT NULL,
                auto_start INTEGER NOT NULL,
                state_data TEXT,
                properties TEXT NOT NULL,
                outcome_data TEXT,
                turn_number INTEGER NOT NULL,
                turn_timeout INTEGER NOT NULL,
                waiting_timeout INTEGER NOT NULL,
                date_created INTEGER NOT NULL,
                expires INTEGER,
                current_player TEXT,
                turn_started INTEGER,
                last_turn_player TEXT,
                last_turn_completed INTEGER,
                date_finished INTEGER);
            CREATE INDEX matches_expiry ON matches(state, expires);
            CREATE INDEX matches_search ON matches(type_key, state, is_private, date_created);
            CREATE TABLE match_players (
                match_id TEXT NOT NULL REFERENCES matches(id),
                player_id TEXT NOT NULL REFERENCES players(id),
                join_order INTEGER NOT NULL,
                turn_order INTEGER,
                PRIMARY KEY (match_id, player_id));
            CREATE INDEX match_players_player ON match_players(player_id);
            CREATE TABLE match_of_the_day (
                player_id TEXT NOT NULL REFERENCES players(id),
                day INTEGER NOT NULL,
                match_id TEXT NOT NULL,
                PRIMARY KEY (player_id, day));
            CREATE TABLE leaderboards (
                key TEXT PRIMARY KEY,
                kind INTEGER NOT NULL,
                reset_type INTEGER NOT NULL,
                reset_hours INTEGER NOT NULL,
                reset_minutes INTEGER NOT NULL,
                reset_day_of_week INTEGER NOT NULL,
                reset_day_of_month INTEGER NOT NULL);
            CREATE TABLE scores (
                board TEXT NOT NULL REFERENCES leaderboards(key),
                period INTEGER NOT NULL,
                player_id TEXT NOT NULL REFERENCES players(id),
                score INTEGER NOT NULL,
                data TEXT NOT NULL,
                date INTEGER NOT NULL,
                PRIMARY KEY (board, period, player_id));
            CREATE INDEX scores_rank ON scores(board, period, score DESC, date);
            CREATE TABLE push_tokens (
                token_hash BLOB PRIMARY KEY,
                service TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players(id));
            CREATE INDEX push_tokens_player ON push_tokens(player_id);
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
