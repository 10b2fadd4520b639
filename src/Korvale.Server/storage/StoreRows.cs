using System.Data.Common;
using System.Globalization;

namespace Korvale.Server.Storage;

/// <summary>
/// The records read back from a store's rows, shared by the PostgreSQL and SQLite stores. Small
/// codes (a run's state, an event's kind) are a smallint in PostgreSQL and an integer in SQLite,
/// so they are read as whatever the driver returns and converted.
/// </summary>
internal static class StoreRows
{
    /// <summary>A run from the columns id, player_id, seed, season, issued_ms, state,
    /// submitted_ms, score, reason, detail, in that order.</summary>
    public static RunRecord Run(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetInt64(4), (RunState)Code(r, 5),
        r.IsDBNull(6) ? null : r.GetInt64(6),
        r.IsDBNull(7) ? null : r.GetInt32(7),
        r.IsDBNull(8) ? null : r.GetString(8),
        r.IsDBNull(9) ? null : r.GetString(9));

    /// <summary>Every event of the reader, from the columns kind, frame, at_ms.</summary>
    public static async Task<List<StretchEvent>> EventsAsync(DbDataReader r, CancellationToken ct)
    {
        var events = new List<StretchEvent>();
        while (await r.ReadAsync(ct))
        {
            events.Add(new StretchEvent((StretchKind)Code(r, 0), r.GetInt32(1), r.GetInt64(2)));
        }
        return events;
    }

    /// <summary>Every entry of the reader, ranks left 0, from the columns player_id, name,
    /// score, seq, run_id.</summary>
    public static async Task<List<BoardEntry>> EntriesAsync(DbDataReader r, CancellationToken ct)
    {
        var list = new List<BoardEntry>();
        while (await r.ReadAsync(ct))
        {
            list.Add(new BoardEntry(0, r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3), r.GetString(4)));
        }
        return list;
    }

    private static int Code(DbDataReader r, int ordinal) => Convert.ToInt32(r.GetValue(ordinal), CultureInfo.InvariantCulture);
}
