namespace Korvale.Server.Storage;

/// <summary>
/// The schema, as numbered steps. A database records each step it has taken in
/// <c>schema_version</c>; starting the server takes the missing ones in order, each in the same
/// transaction as its record, so a step is taken once whatever stops the server. A step is never
/// changed once released: a change is a new step.
/// </summary>
internal static class SqliteMigrations
{
    public static readonly (int Version, string[] Statements)[] Steps =
    [
        (1,
        [
            """
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                name_key TEXT NOT NULL UNIQUE,
                token_hash BLOB NOT NULL,
                created_ms INTEGER NOT NULL)
            """,
            """
            CREATE TABLE runs (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                seed INTEGER NOT NULL,
                season INTEGER NOT NULL,
                issued_ms INTEGER NOT NULL,
                state INTEGER NOT NULL,
                submitted_ms INTEGER,
                decided_ms INTEGER,
                score INTEGER,
                reason TEXT,
                detail TEXT)
            """,
            "CREATE INDEX runs_by_state ON runs(state, submitted_ms)",
            "CREATE INDEX runs_by_player ON runs(player_id, state, issued_ms)",
            """
            CREATE TABLE run_events (
                run_id TEXT NOT NULL REFERENCES runs(id),
                idx INTEGER NOT NULL,
                kind INTEGER NOT NULL,
                frame INTEGER NOT NULL,
                at_ms INTEGER NOT NULL,
                PRIMARY KEY (run_id, idx))
            """,
            """
            CREATE TABLE recordings (
                run_id TEXT PRIMARY KEY REFERENCES runs(id),
                bytes BLOB NOT NULL)
            """,
            """
            CREATE TABLE acceptances (
                seq INTEGER PRIMARY KEY AUTOINCREMENT,
                run_id TEXT NOT NULL UNIQUE REFERENCES runs(id),
                player_id TEXT NOT NULL REFERENCES players(id),
                season INTEGER NOT NULL,
                score INTEGER NOT NULL,
                accepted_ms INTEGER NOT NULL)
            """,
            """
            CREATE TABLE entries (
                season INTEGER NOT NULL,
                player_id TEXT NOT NULL REFERENCES players(id),
                score INTEGER NOT NULL,
                seq INTEGER NOT NULL,
                run_id TEXT NOT NULL REFERENCES runs(id),
                PRIMARY KEY (season, player_id))
            """,
            "CREATE INDEX entries_by_rank ON entries(season, score DESC, seq)",
        ]),
        (2,
        [
            // The ghost a run was issued to race: a ranked run whose seed it was given.
            """
            CREATE TABLE run_ghosts (
                run_id TEXT PRIMARY KEY REFERENCES runs(id),
                ghost_id TEXT NOT NULL REFERENCES runs(id))
            """,
        ]),
    ];

    public static int Latest => Steps[^1].Version;
}
