/*
 * Fills a fresh schema with a synthetic board without going through the server. The store first
 * migrates the schema, then every value is made in memory, in arrays that share one index, and
 * four COPY passes write them, so row i of each table belongs to the same player. Vacuum and
 * checkpoint come last, once all the rows are in.
 */
using Korvale.Server.Players;
using Korvale.Server.Storage;
using Npgsql;
using NpgsqlTypes;

namespace Korvale.Server.Bench;

/// <summary>Ranked players written straight into a migrated PostgreSQL schema with binary COPY:
/// a player, an accepted run, its acceptance and the board entry each, scores from a long-tailed
/// spread (many ties), acceptance order 1, 2, 3… Returns every player id and the tokens of one
/// player in a thousand.</summary>
internal static class PostgresSeeder
{
    /// <summary>
    /// The schema must hold no acceptances yet: the board entries are given the sequence numbers 1
    /// to players, which match only if the database starts counting at 1.
    /// </summary>
    public static async Task<(string[] Ids, List<string> Tokens)> FillAsync(string connectionString, int players)
    {
        await using (var store = new PostgresLeaderboardStore(connectionString, "bench", 120))
        {
            await store.MigrateAsync(default);
        }
        // The fixed seed gives the same scores on each run with the same number of players, so
        // that figures can be compared.
        var random = new Random(7);
        var ids = new string[players];
        var runs = new string[players];
        var scores = new int[players];
        var hashes = new byte[players][];
        var tokens = new List<string>();
        for (int i = 0; i < players; i++)
        {
            ids[i] = PlayerTokens.NewPlayerId();
            runs[i] = PlayerTokens.NewRunId();
            var (token, hash) = PlayerTokens.NewToken(ids[i]);
            hashes[i] = hash;
            // Index 0 qualifies, so even a small board yields a token; 2500 players yield three
            // (0, 1000 and 2000).
            if (i % 1000 == 0)
            {
                tokens.Add(token);
            }
            // Inverse sampling of an exponential spread with mean 300. NextDouble is below 1, so
            // the logarithm's argument stays above 0 and the result finite: a draw of 0 gives 0,
            // 0.5 gives 207 and 0.99 gives 1381.
            scores[i] = (int)(-Math.Log(1 - random.NextDouble()) * 300);
        }
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        // Binary COPY does no casts: the values must come in the order of the column list, and
        // each type written must be the column's own.
        await using (var w = await c.BeginBinaryImportAsync("COPY players (id, name, name_key, token_hash, created_ms) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 0; i < players; i++)
            {
                await w.StartRowAsync();
                await w.WriteAsync(ids[i], NpgsqlDbType.Text);
                await w.WriteAsync($"bench {i}", NpgsqlDbType.Text);
                await w.WriteAsync($"BENCH {i}", NpgsqlDbType.Text);
                await w.WriteAsync(hashes[i], NpgsqlDbType.Bytea);
                await w.WriteAsync(0L, NpgsqlDbType.Bigint);
            }
            // Without this call, disposing the writer cancels the COPY and none of its rows are
            // kept.
            await w.CompleteAsync();
        }
        await using (var w = await c.BeginBinaryImportAsync("COPY runs (id, player_id, seed, season, issued_ms, state, score) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 0; i < players; i++)
            {
                await w.StartRowAsync();
                await w.WriteAsync(runs[i], NpgsqlDbType.Text);
                await w.WriteAsync(ids[i], NpgsqlDbType.Text);
                await w.WriteAsync(1, NpgsqlDbType.Integer);
                await w.WriteAsync(0, NpgsqlDbType.Integer);
                await w.WriteAsync(0L, NpgsqlDbType.Bigint);
                // Cast to short because a smallint takes exactly two bytes in the binary format.
                await w.WriteAsync((short)RunState.Accepted, NpgsqlDbType.Smallint);
                await w.WriteAsync(scores[i], NpgsqlDbType.Integer);
            }
            await w.CompleteAsync();
        }
        // A fresh schema's acceptance order starts at 1 and follows the rows.
        await using (var w = await c.BeginBinaryImportAsync("COPY acceptances (run_id, player_id, season, score, accepted_ms) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 0; i < players; i++)
            {
                await w.StartRowAsync();
                await w.WriteAsync(runs[i], NpgsqlDbType.Text);
                await w.WriteAsync(ids[i], NpgsqlDbType.Text);
                await w.WriteAsync(0, NpgsqlDbType.Integer);
                await w.WriteAsync(scores[i], NpgsqlDbType.Integer);
                await w.WriteAsync(0L, NpgsqlDbType.Bigint);
            }
            await w.CompleteAsync();
        }
        await using (var w = await c.BeginBinaryImportAsync("COPY entries (season, player_id, score, seq, run_id) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 0; i < players; i++)
            {
                await w.StartRowAsync();
                await w.WriteAsync(0, NpgsqlDbType.Integer);
                await w.WriteAsync(ids[i], NpgsqlDbType.Text);
                await w.WriteAsync(scores[i], NpgsqlDbType.Integer);
                // Has to equal the number the database gave this run's acceptance: seq is not in
                // that COPY's column list, so row 0 got 1 there, and i + 1 repeats it here.
                await w.WriteAsync((long)(i + 1), NpgsqlDbType.Bigint);
                await w.WriteAsync(runs[i], NpgsqlDbType.Text);
            }
            await w.CompleteAsync();
        }
        // Settled before anything is measured: the tables' visibility maps and statistics made
        // (no autovacuum then during the reads), the bulk load's pages written out.
        foreach (string table in (string[])["players", "runs", "acceptances", "entries"])
        {
            // VACUUM cannot run inside a transaction block, so each table gets a plain command of
            // its own on the connection.
            await using var vacuum = new NpgsqlCommand($"VACUUM (ANALYZE) {table}", c);
            await vacuum.ExecuteNonQueryAsync();
        }
        await using (var checkpoint = new NpgsqlCommand("CHECKPOINT", c))
        {
            await checkpoint.ExecuteNonQueryAsync();
        }
        // The ids are in acceptance order: ids[i] holds sequence number i + 1.
        return (ids, tokens);
    }
}
