namespace KwixBird.Server.Store;

/// <summary>
/// The tables, in SQL that SQLite, PostgreSQL and PostgreSQL-wire-compatible distributed databases all take.
/// Times are Unix milliseconds; ids are made by the server, never by a sequence, so inserts do not contend.
/// </summary>
internal static class Schema
{
    /// <summary>
    /// Columns added to tables that stores made before them already hold: added where missing, empty. A best
    /// stored before runs were confirmed has no run, so it stays off the board until the player's next confirmed one.
    /// </summary>
    public static readonly (string Table, string Column, string Type)[] AddedColumns =
    [
        ("scores", "run_id", "BIGINT"),
    ];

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
            achieved_at BIGINT NOT NULL,
            run_id BIGINT)
        """,
        """
        CREATE TABLE IF NOT EXISTS runs (
            id BIGINT PRIMARY KEY,
            board TEXT NOT NULL,
            digest TEXT NOT NULL,
            player_id BIGINT NOT NULL,
            claimed_score BIGINT NOT NULL,
            recording TEXT,
            state TEXT NOT NULL,
            submitted_at BIGINT NOT NULL,
            claim BIGINT,
            claimed_until BIGINT,
            problem TEXT,
            done_at BIGINT,
            UNIQUE (board, digest))
        """,
        "CREATE INDEX IF NOT EXISTS runs_waiting ON runs (state, submitted_at)",
        "CREATE INDEX IF NOT EXISTS runs_by_player ON runs (player_id, board, state)",
        "CREATE UNIQUE INDEX IF NOT EXISTS runs_one_in_play ON runs (player_id) WHERE state = 'confirming'",
        """
        CREATE TABLE IF NOT EXISTS pending_achievements (
            player_id BIGINT NOT NULL,
            achievement TEXT NOT NULL,
            reported_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, achievement))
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
