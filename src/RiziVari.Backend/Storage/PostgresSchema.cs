
/*
 * Creates the service's PostgreSQL tables and indexes, then hands over to the catalogue rows.
 * Migrate gives the version-5 step to SchemaVersions, which decides from the stored version
 * whether it runs. The step builds one SQL script out of its own tables and the SharedTables
 * fragments, filled in with PostgreSQL's column types. A column changed in a shared fragment
 * therefore changes for SQLite as well.
 */
namespace RiziVari.Backend.Storage;

/// <summary>
/// The tables on PostgreSQL, in the shape of the SQLite schema's version of the same number: digests in bytea,
/// times as bigint ticks, match properties in jsonb. Tables whose rows the service orders by insertion carry a
/// "rowid" column, as SQLite's tables carry one of their own, so one SQL serves both.
/// </summary>
internal static class PostgresSchema
{
    /// <summary>
    /// An empty database reads as version 0, so the step runs and 5 is stored; at 5 nothing runs,
    /// and at 6 it throws. The last step's number counts as the newest, so further steps go after
    /// this one in rising order.
    /// </summary>
    public static void Migrate(Db db) => SchemaVersions.Migrate(db, (5, CreateVersion5));

    /// <summary>
    /// The tables are created without IF NOT EXISTS, so the step fails on a database that already
    /// has one of them.
    /// </summary>
    private static void CreateVersion5(Db db)
    {
        var t = ColumnTypes.Postgres;
        db.Exec($"""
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
            {SharedTables.PlayerRecords(t)}
            {SharedTables.Inventory(t)}
            {SharedTables.Catalogue(t)}
            {SharedTables.Matches(t, ",\n    played bigint NOT NULL DEFAULT 0")}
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
            {SharedTables.MatchOfTheDay(t)}
            CREATE INDEX match_of_the_day_match ON match_of_the_day(match_id);
            {SharedTables.BoardsAndPushTokens(t)}
            CREATE TABLE push_messages (
                id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                token_hash bytea NOT NULL,
                channel text NOT NULL,
                body text NOT NULL,
                data text NOT NULL,
                date_created bigint NOT NULL);
            CREATE INDEX push_messages_token ON push_messages(token_hash, id);
            {SharedTables.Nudges(t)}
            {SharedTables.PasswordResets(t)}
            {SharedTables.StoreReceipts(t)}
            {SharedTables.LoginFailures(t)}
            CREATE TABLE friend_requests (
                from_player text NOT NULL REFERENCES players(id),
                to_player text NOT NULL REFERENCES players(id),
                rowid bigint GENERATED ALWAYS AS IDENTITY,
                sent bigint NOT NULL,
                PRIMARY KEY (to_player, from_player));
            """);
        // Runs once the script has created the tables. If it throws, SchemaVersions does not get
        // to store version 5.
        CatalogueRows.Insert(db);
    }
}
