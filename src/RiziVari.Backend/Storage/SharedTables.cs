
namespace RiziVari.Backend.Storage;

/// <summary>The column types of one storage: SQLite's affinities, or PostgreSQL's types.</summary>
/// <param name="Int">A count or a flag.</param>
/// <param name="Long">Ticks, scores and other 64-bit numbers.</param>
/// <param name="Json">A JSON document the database itself searches (match properties).</param>
/// <param name="RowId">
/// The insertion order's column, for tables whose rows the service orders by it: SQLite's tables carry their own.
/// </param>
internal sealed record ColumnTypes(string Text, string Bytes, string Int, string Long, string Json, string RowId)
{
    public static readonly ColumnTypes Sqlite = new("TEXT", "BLOB", "INTEGER", "INTEGER", "TEXT", "");

    public static readonly ColumnTypes Postgres = new("text", "bytea", "integer", "bigint", "jsonb", "\n    rowid bigint GENERATED ALWAYS AS IDENTITY,");
}

/// <summary>
/// The tables whose shape is the same on both storages, but for the column types: each storage's schema creates
/// them from here (SQLite in the version that brought each one), so the two cannot drift apart.
/// </summary>
internal static class SharedTables
{
    /// <summary>Social links and friends, player documents, currencies and balances.</summary>
    public static string PlayerRecords(ColumnTypes t) => $"""
        CREATE TABLE social_links (
            social_id {t.Text} PRIMARY KEY,
            player_id {t.Text} NOT NULL UNIQUE REFERENCES players(id),
            social_name {t.Text} NOT NULL);
        CREATE TABLE social_friends (
            player_id {t.Text} NOT NULL REFERENCES players(id),
            friend_social_id {t.Text} NOT NULL,
            PRIMARY KEY (player_id, friend_social_id));
        CREATE TABLE player_data (
            player_id {t.Text} NOT NULL REFERENCES players(id),
            key {t.Text} NOT NULL,
            value {t.Text} NOT NULL,
            write_lock {t.Text} NOT NULL,
            date_modified {t.Long} NOT NULL,
            PRIMARY KEY (player_id, key));
        CREATE TABLE currencies (key {t.Text} PRIMARY KEY);
        CREATE TABLE balances (
            player_id {t.Text} NOT NULL REFERENCES players(id),
            key {t.Text} NOT NULL REFERENCES currencies(key),
            balance {t.Int} NOT NULL,
            date_modified {t.Long} NOT NULL,
            PRIMARY KEY (player_id, key));
        """;

    /// <summary>Inventory items, each with its own id.</summary>
    public static string Inventory(ColumnTypes t) => $"""
        CREATE TABLE inventory (
            item_id {t.Text} PRIMARY KEY,{t.RowId}
            player_id {t.Text} NOT NULL REFERENCES players(id),
            key {t.Text} NOT NULL,
            date_created {t.Long} NOT NULL);
        CREATE INDEX inventory_player ON inventory(player_id);
        """;

    /// <summary>Matches, with the columns added since the first version as the storage's own (indexes are each storage's own).</summary>
    public static string Matches(ColumnTypes t, string laterColumns = "") => $"""
        CREATE TABLE matches (
            id {t.Text} PRIMARY KEY,
            type_key {t.Text} NOT NULL REFERENCES match_types(key),
            state {t.Text} NOT NULL,
            turn_type {t.Text} NOT NULL,
            turn_order_type {t.Text} NOT NULL,
            player_limit {t.Int} NOT NULL,
            is_private {t.Int} NOT NULL,
            auto_start {t.Int} NOT NULL,
            state_data {t.Text},
            properties {t.Json} NOT NULL,
            outcome_data {t.Text},
            turn_number {t.Int} NOT NULL,
            turn_timeout {t.Int} NOT NULL,
            waiting_timeout {t.Int} NOT NULL,
            date_created {t.Long} NOT NULL,
            expires {t.Long},
            current_player {t.Text},
            turn_started {t.Long},
            last_turn_player {t.Text},
            last_turn_completed {t.Long},
            date_finished {t.Long}{laterColumns});
        """;

    /// <summary>Each player's match of the day, one a day.</summary>
    public static string MatchOfTheDay(ColumnTypes t) => $"""
        CREATE TABLE match_of_the_day (
            player_id {t.Text} NOT NULL REFERENCES players(id),
            day {t.Long} NOT NULL,
            match_id {t.Text} NOT NULL,
            PRIMARY KEY (player_id, day));
        """;

    /// <summary>The catalogue's metadata definitions and match types.</summary>
    public static string Catalogue(ColumnTypes t) => $"""
        CREATE TABLE metadata_definitions (
            key {t.Text} PRIMARY KEY,
            name {t.Text} NOT NULL,
            custom_data {t.Text} NOT NULL);
        CREATE TABLE match_types (
            key {t.Text} PRIMARY KEY,
            name {t.Text} NOT NULL,
            turn_timeout {t.Int} NOT NULL,
            waiting_timeout {t.Int} NOT NULL,
            position {t.Int} NOT NULL);
        """;

    /// <summary>Leaderboards, their scores per period, and push tokens.</summary>
    public static string BoardsAndPushTokens(ColumnTypes t) => $"""
        CREATE TABLE leaderboards (
            key {t.Text} PRIMARY KEY,
            kind {t.Int} NOT NULL,
            reset_type {t.Int} NOT NULL,
            reset_hours {t.Int} NOT NULL,
            reset_minutes {t.Int} NOT NULL,
            reset_day_of_week {t.Int} NOT NULL,
            reset_day_of_month {t.Int} NOT NULL);
        CREATE TABLE scores (
            board {t.Text} NOT NULL REFERENCES leaderboards(key),
            period {t.Long} NOT NULL,
            player_id {t.Text} NOT NULL REFERENCES players(id),
            score {t.Long} NOT NULL,
            data {t.Text} NOT NULL,
            date {t.Long} NOT NULL,
            PRIMARY KEY (board, period, player_id));
        CREATE INDEX scores_rank ON scores(board, period, score DESC, date);
        CREATE TABLE push_tokens (
            token_hash {t.Bytes} PRIMARY KEY,
            service {t.Text} NOT NULL,
            player_id {t.Text} NOT NULL REFERENCES players(id));
        CREATE INDEX push_tokens_player ON push_tokens(player_id);
        """;

    /// <summary>When a player last nudged another, so nudges are spaced.</summary>
    public static string Nudges(ColumnTypes t) => $"""
        CREATE TABLE nudges (
            from_player {t.Text} NOT NULL,
            to_player {t.Text} NOT NULL,
            last {t.Long} NOT NULL,
            PRIMARY KEY (from_player, to_player));
        """;

    /// <summary>Password-reset tokens: kept only as digests, each good once until it expires.</summary>
    public static string PasswordResets(ColumnTypes t) => $"""
        CREATE TABLE password_resets (
            token_hash {t.Bytes} PRIMARY KEY,
            player_id {t.Text} NOT NULL REFERENCES players(id),
            expires {t.Long} NOT NULL);
        """;

    /// <summary>Redeemed store orders: an order id grants once, whoever presents it again.</summary>
    public static string StoreReceipts(ColumnTypes t) => $"""
        CREATE TABLE store_receipts (
            order_id {t.Text} PRIMARY KEY,
            player_id {t.Text} NOT NULL REFERENCES players(id),
            product_id {t.Text} NOT NULL,
            date_redeemed {t.Long} NOT NULL);
        """;

    /// <summary>Failed logins in a row per account (or per unknown address), for the login back-off.</summary>
    public static string LoginFailures(ColumnTypes t) => $"""
        CREATE TABLE login_failures (
            account {t.Text} PRIMARY KEY,
            failures {t.Long} NOT NULL,
            last_failure {t.Long} NOT NULL);
        CREATE INDEX login_failures_last ON login_failures(last_failure);
        """;
}
