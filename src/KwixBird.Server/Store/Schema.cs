/*
 * Holds the starting tables and one index as an ordered list of SQL statements. IF NOT EXISTS
 * makes each statement leave an existing table or index alone, so running the list again neither
 * fails nor alters stored columns. The keys do more than identify rows: the stores' ON CONFLICT
 * clauses name them, and those upserts need a matching unique constraint. No foreign keys are
 * declared, so the database itself does not check that a player_id has a player.
 */
namespace KwixBird.Server.Store;

/// <summary>
/// The tables as the first version of the schema made them (later changes are migrations, never edits here), in SQL that SQLite, PostgreSQL and PostgreSQL-wire-compatible distributed databases all take.
/// Times are Unix milliseconds; ids are made by the server, never by a sequence, so inserts do not contend.
/// </summary>
internal static class Schema
{
    /// <summary>
    /// Order matters where one statement builds on another: analytics_events must exist before its
    /// index. That index starts with day, which the daily count filters on, and continues with the
    /// columns it groups and sorts by, in the same order. Nullable time columns mark steps that may
    /// not have happened; a refresh token with a null used_at can still be claimed, once, before it
    /// expires. The engine flag is a BIGINT written as 0 or 1.
    /// </summary>
    public static readonly string[] Statements =
    [
        """
        CREATE TABLE IF NOT EXISTS players (
            id BIGINT PRIMARY KEY,
            device_id TEXT NOT NULL UNIQUE,
            secret_hash TEXT NOT NULL,
            display_name TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            last_report_at BIGINT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS access_tokens (
            token_hash TEXT PRIMARY KEY,
            player_id BIGINT NOT NULL,
            expires_at BIGINT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS refresh_tokens (
            token_hash TEXT PRIMARY KEY,
            player_id BIGINT NOT NULL,
            expires_at BIGINT NOT NULL,
            used_at BIGINT)
        """,
        """
        CREATE TABLE IF NOT EXISTS scores (
            player_id BIGINT PRIMARY KEY,
            score BIGINT NOT NULL,
            achieved_at BIGINT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS achievements (
            player_id BIGINT NOT NULL,
            achievement TEXT NOT NULL,
            unlocked_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, achievement))
        """,
        """
        CREATE TABLE IF NOT EXISTS push_tokens (
            token TEXT PRIMARY KEY,
            first_seen BIGINT NOT NULL,
            last_seen BIGINT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS analytics_events (
            id TEXT PRIMARY KEY,
            day TEXT NOT NULL,
            name TEXT NOT NULL,
            entry_key TEXT NOT NULL,
            entry_value TEXT NOT NULL,
            engine BIGINT NOT NULL,
            occurred_at BIGINT NOT NULL,
            received_at BIGINT NOT NULL)
        """,
        "CREATE INDEX IF NOT EXISTS analytics_events_by_day ON analytics_events (day, name, entry_key, entry_value, engine)",
        """
        CREATE TABLE IF NOT EXISTS promoted_games (
            package_id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            pitch TEXT NOT NULL,
            weight BIGINT NOT NULL,
            icon_recipe TEXT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS ad_serves (
            id_hash TEXT PRIMARY KEY,
            app TEXT NOT NULL,
            kind TEXT NOT NULL,
            package_id TEXT NOT NULL,
            served_at BIGINT NOT NULL,
            shown_at BIGINT,
            clicked_at BIGINT,
            rewarded_at BIGINT)
        """,
    ];
}
