namespace RiziVari.Backend.Storage;

/// <summary>
/// The tables on PostgreSQL, in the shape of the SQLite schema's version of the same number: digests in bytea,
/// times as bigint ticks, match properties in jsonb. Tables whose rows the service orders by insertion carry a
/// "rowid" column, as SQLite's tables carry one of their own, so one SQL serves both.
/// </summary>
internal static class PostgresSchema
{
    public const int CurrentVersion = 5;

    public static void Migrate(Db db)
    {
        db.Exec("CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL)");
        var version = (int)db.Long("SELECT COALESCE(MAX(version), 0) FROM schema_version");
        if (version > CurrentVersion)
            throw new InvalidOperationException($"The database was written by a newer service (schema {version}).");
        if (version < 5) CreateVersion5(db);
        if (version != CurrentVersion)
        {
            db.Exec("DELETE FROM schema_version");
            db.Exec("INSERT INTO schema_version (version) VALUES (@v)", ("@v", CurrentVersion));
        }
    }

    private static void CreateVersion5(Db db)
    {
        db.Exec("""
            CREATE COLLATION IF NOT EXISTS nocase (provider = icu, locale = 'und-u-ks-level2', deterministic = false);
            CREATE TABLE players (
                id text PRIMARY KEY,
                rowid bigint GENERATED ALWAYS AS IDENTITY UNIQUE,
                secret_hash bytea NOT NULL,
                display_name text NOT NULL DEFAULT '',
                email text COLLATE nocase UNIQUE,
                password_hash bytea,
                date_created bigint NOT NULL);
            CREATE TABLE devices (
                device_hash bytea PRIMARY KEY,
                platform text NOT NULL,
                player_id text NOT NULL REFERENCES players(id));
            CREATE TABLE sessions (
                token_hash bytea PRIMARY KEY,
                rowid bigint GENERATED ALWAYS AS IDENTITY,
                player_id text NOT NULL REFERENCES players(id),
                expires bigint NOT NULL,
                last_used bigint NOT NULL DEFAULT 0,
                device_hash bytea);
            CREATE INDEX sessions_player ON sessions(player_id);
            CREATE TABLE social_links (
                social_id text PRIMARY KEY,
                player_id text NOT NULL UNIQUE REFERENCES players(id),
                social_name text NOT NULL);
            CREATE TABLE social_friends (
                player_id text NOT NULL REFERENCES players(id),
                friend_social_id text NOT NULL,
                PRIMARY KEY (player_id, friend_social_id));
            CREATE TABLE player_data (
                player_id text NOT NULL REFERENCES players(id),
                key text NOT NULL,
                value text NOT NULL,
                write_lock text NOT NULL,
                date_modified bigint NOT NULL,
                PRIMARY KEY (player_id, key));
            CREATE TABLE currencies (key text PRIMARY KEY);
            CREATE TABLE balances (
                player_id text NOT NULL REFERENCES players(id),
                key text NOT NULL REFERENCES currencies(key),
                balance integer NOT NULL,
                date_modified bigint NOT NULL,
                PRIMARY KEY (player_id, key));
            CREATE TABLE inventory (
                item_id text PRIMARY KEY,
                rowid bigint GENERATED ALWAYS AS IDENTITY,
                player_id text NOT NULL REFERENCES players(id),
                key text NOT NULL,
                date_created bigint NOT NULL);
            CREATE INDEX inventory_player ON inventory(player_id);
            CREATE TABLE metadata_definitions (
                key text PRIMARY KEY,
                name text NOT NULL,
                custom_data text NOT NULL);
            CREATE TABLE match_types (
                key text PRIMARY KEY,
                name text NOT NULL,
                turn_timeout integer NOT NULL,
                waiting_timeout integer NOT NULL,
                position integer NOT NULL);
            CREATE TABLE matches (
                id text PRIMARY KEY,
                type_key text NOT NULL REFERENCES match_types(key),
                state text NOT NULL,
                turn_type text NOT NULL,
                turn_order_type text NOT NULL,
                player_limit integer NOT NULL,
                is_private integer NOT NULL,
                auto_start integer NOT NULL,
                state_data text,
                properties jsonb NOT NULL,
                outcome_data text,
                turn_number integer NOT NULL,
                turn_timeout integer NOT NULL,
                waiting_timeout integer NOT NULL,
                date_created bigint NOT NULL,
                expires bigint,
                current_player text,
                turn_started bigint,
                last_turn_player text,
                last_turn_completed bigint,
                date_finished bigint,
                played bigint NOT NULL DEFAULT 0);
            -- What the expiry sweep looks for: only matches still running.
            CREATE INDEX matches_expiry ON matches(expires) WHERE state IN ('WAITING', 'READY', 'IN_PROGRESS');
            CREATE INDEX matches_search ON matches(type_key, state, is_private, date_created);
            -- The search grammar's property clauses, over the open public matches a search can join.
            CREATE INDEX matches_open_properties ON matches USING gin (properties jsonb_path_ops)
                WHERE state = 'WAITING' AND is_private = 0;
            CREATE TABLE match_players (
                match_id text NOT NULL REFERENCES matches(id),
                player_id text NOT NULL REFERENCES players(id),
                join_order integer NOT NULL,
                turn_order integer,
                accepted integer NOT NULL DEFAULT 1,
                PRIMARY KEY (match_id, player_id));
            CREATE INDEX match_players_player ON match_players(player_id);
            CREATE TABLE match_of_the_day (
                player_id text NOT NULL REFERENCES players(id),
                day bigint NOT NULL,
                match_id text NOT NULL,
                PRIMARY KEY (player_id, day));
            CREATE INDEX match_of_the_day_match ON match_of_the_day(match_id);
            CREATE TABLE leaderboards (
                key text PRIMARY KEY,
                kind integer NOT NULL,
                reset_type integer NOT NULL,
                reset_hours integer NOT NULL,
                reset_minutes integer NOT NULL,
                reset_day_of_week integer NOT NULL,
                reset_day_of_month integer NOT NULL);
            CREATE TABLE scores (
                board text NOT NULL REFERENCES leaderboards(key),
                period bigint NOT NULL,
                player_id text NOT NULL REFERENCES players(id),
                score bigint NOT NULL,
                data text NOT NULL,
                date bigint NOT NULL,
                PRIMARY KEY (board, period, player_id));
            CREATE INDEX scores_rank ON scores(board, period, score DESC, date);
            CREATE TABLE push_tokens (
                token_hash bytea PRIMARY KEY,
                service text NOT NULL,
                player_id text NOT NULL REFERENCES players(id));
            CREATE INDEX push_tokens_player ON push_tokens(player_id);
            CREATE TABLE push_messages (
                id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                token_hash bytea NOT NULL,
                channel text NOT NULL,
                body text NOT NULL,
                data text NOT NULL,
                date_created bigint NOT NULL);
            CREATE INDEX push_messages_token ON push_messages(token_hash, id);
            CREATE TABLE nudges (
                from_player text NOT NULL,
                to_player text NOT NULL,
                last bigint NOT NULL,
                PRIMARY KEY (from_player, to_player));
            CREATE TABLE password_resets (
                token_hash bytea PRIMARY KEY,
                player_id text NOT NULL REFERENCES players(id),
                expires bigint NOT NULL);
            CREATE TABLE store_receipts (
                order_id text PRIMARY KEY,
                player_id text NOT NULL REFERENCES players(id),
                product_id text NOT NULL,
                date_redeemed bigint NOT NULL);
            CREATE TABLE login_failures (
                account text PRIMARY KEY,
                failures bigint NOT NULL,
                last_failure bigint NOT NULL);
            CREATE INDEX login_failures_last ON login_failures(last_failure);
            CREATE TABLE friend_requests (
                from_player text NOT NULL REFERENCES players(id),
                to_player text NOT NULL REFERENCES players(id),
                rowid bigint GENERATED ALWAYS AS IDENTITY,
                sent bigint NOT NULL,
                PRIMARY KEY (to_player, from_player));
            """);
        CatalogueRows.Insert(db);
    }
}
