namespace Korvale.Server.Storage;

/// <summary>
/// The PostgreSQL schema, as numbered steps, recorded in <c>schema_version</c> like the SQLite
/// one. Every table lives in the connection's first schema on its search path, so that one
/// database can hold several boards apart. A step is never changed once released: a change is a
/// new step.
/// </summary>
internal static class PostgresMigrations
{
    public static readonly (int Version, string[] Statements)[] Steps =
    [
        (1,
        [
            """
            CREATE TABLE players (
                id text PRIMARY KEY,
                name text NOT NULL,
                name_key text NOT NULL UNIQUE,
                token_hash bytea NOT NULL,
                created_ms bigint NOT NULL)
            """,
            """
            CREATE TABLE runs (
                id text PRIMARY KEY,
                player_id text NOT NULL REFERENCES players(id),
                seed integer NOT NULL,
                season integer NOT NULL,
                issued_ms bigint NOT NULL,
                issued_order bigint GENERATED ALWAYS AS IDENTITY,
                state smallint NOT NULL,
                submitted_ms bigint,
                decided_ms bigint,
                score integer,
                reason text,
                detail text,
                lease_owner text,
                lease_until timestamptz)
            """,
            // The open runs of a player, newest first (to abandon the oldest), and the queue,
            // oldest submission first: both partial, so each holds only the rows it serves.
            "CREATE INDEX runs_open_by_player ON runs (player_id, issued_ms DESC, issued_order DESC) WHERE state = 0",
            "CREATE INDEX runs_queued ON runs (submitted_ms, id) WHERE state = 1",
            "CREATE INDEX runs_by_state ON runs (state)",
            """
            CREATE TABLE run_events (
                run_id text NOT NULL REFERENCES runs(id),
                idx integer NOT NULL,
                kind smallint NOT NULL,
                frame integer NOT NULL,
                at_ms bigint NOT NULL,
                PRIMARY KEY (run_id, idx))
            """,
            """
            CREATE TABLE recordings (
                run_id text PRIMARY KEY REFERENCES runs(id),
                bytes bytea NOT NULL)
            """,
            """
            CREATE TABLE acceptances (
                seq bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                run_id text NOT NULL UNIQUE REFERENCES runs(id),
                player_id text NOT NULL REFERENCES players(id),
                season integer NOT NULL,
                score integer NOT NULL,
                accepted_ms bigint NOT NULL)
            """,
            """
            CREATE TABLE entries (
                season integer NOT NULL,
                player_id text NOT NULL REFERENCES players(id),
                score integer NOT NULL,
                seq bigint NOT NULL,
                run_id text NOT NULL REFERENCES runs(id),
                PRIMARY KEY (season, player_id))
            """,
            "CREATE INDEX entries_by_rank ON entries (season, score DESC, seq)",
        ]),
        (2,
        [
            // The ghost a run was issued to race: a ranked run whose seed it was given.
            """
            CREATE TABLE run_ghosts (
                run_id text PRIMARY KEY REFERENCES runs(id),
                ghost_id text NOT NULL REFERENCES runs(id))
            """,
        ]),
    ];

    public static int Latest => Steps[^1].Version;
}
