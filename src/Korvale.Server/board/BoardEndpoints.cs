/*
 * Answers reads of the leaderboard, holding no state between requests. Each handler first has
 * QueryArgs check the parameter names it accepts, then KeyOf turns season, board and day into the
 * single number the store files a board under, and only then is the store asked. On the way out
 * Boards.SeasonOf and Boards.NameOf turn that key back into what the client reads, so a new kind
 * of board has to work in both directions. Store calls carry the request's abort token.
 */
using Korvale.Daily;
using Korvale.Server.Http;
using Korvale.Server.Players;
using Korvale.Server.Protocol;
using Korvale.Server.Storage;

namespace Korvale.Server.Board;

/// <summary>
/// Reading the board: <c>GET /v1/board</c> (the top, in keyset pages), <c>GET
/// /v1/board/around/{playerId}</c>, <c>GET /v1/board/me</c> (the caller's own entry and rank) and
/// <c>GET /v1/board/count</c>. Each takes <c>season</c> (0, the all-time board, by default) and
/// <c>board</c>: <c>timed</c> (the default) or <c>untimed</c> (runs verified by replay alone).
/// </summary>
public static class BoardEndpoints
{
    public const int DefaultLimit = 25;
    public const int MaxLimit = 100;
    public const int DefaultEach = 5;
    public const int MaxEach = 25;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/v1/board", TopAsync);
        app.MapGet("/v1/board/around/{playerId}", AroundAsync);
        app.MapGet("/v1/board/me", MeAsync);
        app.MapGet("/v1/board/count", CountAsync);
    }

    private static async Task<IResult> TopAsync(HttpContext context, ILeaderboardStore store, TimeProvider time)
    {
        var (q, bad) = QueryArgs.Of(context.Request, "season", "board", "day", "limit", "after");
        if (bad != null)
        {
            return bad;
        }
        // A null from KeyOf or Number means the value was refused, not that it was left out, since
        // a missing limit has its default.
        int? key = KeyOf(q!, time);
        int? limit = q!.Number("limit", DefaultLimit, 1, MaxLimit);
        if (key == null || limit == null)
        {
            return ApiErrors.BadRequest("bad-query", $"{BoardsText}, limit 1 to {MaxLimit}");
        }
        BoardCursor? after = null;
        if (q.Text("after") is { } text)
        {
            if (!BoardCursor.TryParse(text, out var cursor))
            {
                return ApiErrors.BadRequest("bad-query", "after is the next value of a page");
            }
            after = cursor;
        }
        var page = await store.TopAsync(key.Value, limit.Value, after, context.RequestAborted);
        // The total is a second query, so a run accepted between the two calls can be counted here
        // without being in the page.
        long total = await store.CountAsync(key.Value, context.RequestAborted);
        // Only a full page gets a cursor, made of its last entry's score and sequence number. With
        // limit 25, a board of exactly 25 entries still gives one, and following it yields an
        // empty page and a null next. The limit is at least 1, so a full page has a last entry.
        string? next = page.Count == limit ? new BoardCursor(page[^1].Score, page[^1].Seq).ToString() : null;
        // For a day's board SeasonOf gives the day: key 10,020,500 is answered as 20500 and
        // "daily".
        return Results.Json(new BoardPageResponse(Boards.SeasonOf(key.Value), Boards.NameOf(key.Value), total, page.Select(Dto).ToList(), next), ProtocolJson.Default.BoardPageResponse);
    }

    private static async Task<IResult> AroundAsync(HttpContext context, string playerId, ILeaderboardStore store, TimeProvider time)
    {
        var (q, bad) = QueryArgs.Of(context.Request, "season", "board", "day", "each");
        if (bad != null)
        {
            return bad;
        }
        int? key = KeyOf(q!, time);
        int? each = q!.Number("each", DefaultEach, 1, MaxEach);
        if (key == null || each == null)
        {
            return ApiErrors.BadRequest("bad-query", $"{BoardsText}, each 1 to {MaxEach}");
        }
        // Text that is not shaped like a player id skips the store and gets the same 404 as a
        // player without an entry.
        var entries = PlayerTokens.IsPlayerId(playerId) ? await store.AroundAsync(key.Value, playerId, each.Value, context.RequestAborted) : [];
        if (entries.Count == 0)
        {
            return ApiErrors.NotFound("that player has no entry on this board");
        }
        long total = await store.CountAsync(key.Value, context.RequestAborted);
        return Results.Json(new BoardPageResponse(Boards.SeasonOf(key.Value), Boards.NameOf(key.Value), total, entries.Select(Dto).ToList(), null), ProtocolJson.Default.BoardPageResponse);
    }

    private static async Task<IResult> MeAsync(HttpContext context, ILeaderboardStore store, PlayerLimiter limiter, TimeProvider time)
    {
        var (q, bad) = QueryArgs.Of(context.Request, "season", "board", "day");
        if (bad != null)
        {
            return bad;
        }
        int? key = KeyOf(q!, time);
        if (key == null)
        {
            return ApiErrors.BadRequest("bad-query", BoardsText);
        }
        // Authentication comes after the query check, so a bad query is answered without looking
        // up the player.
        var (player, error) = await PlayerAuth.AuthenticateAsync(context, store, limiter);
        if (error != null)
        {
            return error;
        }
        var entry = await store.EntryAsync(key.Value, player!.Id, context.RequestAborted);
        if (entry == null)
        {
            return ApiErrors.Of(StatusCodes.Status404NotFound, "no-entry", "you have no accepted run on this board yet");
        }
        long total = await store.CountAsync(key.Value, context.RequestAborted);
        return Results.Json(new BoardEntryResponse(Boards.SeasonOf(key.Value), Boards.NameOf(key.Value), total, Dto(entry)), ProtocolJson.Default.BoardEntryResponse);
    }

    private static async Task<IResult> CountAsync(HttpContext context, ILeaderboardStore store, TimeProvider time)
    {
        var (q, bad) = QueryArgs.Of(context.Request, "season", "board", "day");
        if (bad != null)
        {
            return bad;
        }
        int? key = KeyOf(q!, time);
        if (key == null)
        {
            return ApiErrors.BadRequest("bad-query", BoardsText);
        }
        return Results.Json(new BoardCountResponse(Boards.SeasonOf(key.Value), Boards.NameOf(key.Value), await store.CountAsync(key.Value, context.RequestAborted)), ProtocolJson.Default.BoardCountResponse);
    }

    /// <summary>
    /// Built once at run time, because a string interpolating integers cannot be a const.
    /// </summary>
    private static readonly string BoardsText = $"board is timed or untimed with season 0 to {Seasons.Max}, or daily or daily-untimed with day {DailyPath.FirstDay} to {DailyPath.LastDay} (today by default)";

    /// <summary>The store's key of the board a query names (season and board, or a day's
    /// board and its day), or null.</summary>
    private static int? KeyOf(QueryArgs q, TimeProvider time)
    {
        if (q.Text("board") is DailyBoards.Daily or DailyBoards.DailyUntimed)
        {
            // Clamped so that the default day is inside the range passed on the next line even
            // when the clock is not.
            int today = Math.Clamp(DailyBoards.Today(time), DailyPath.FirstDay, DailyPath.LastDay);
            int? day = q.Number("day", today, DailyPath.FirstDay, DailyPath.LastDay);
            // A season given with a daily board is refused rather than ignored. Day 20,500 gives
            // key 10,020,500, or −10,020,501 for the untimed board.
            return q.Text("season") == null && day != null ? DailyBoards.Key(day.Value, q.Text("board") == DailyBoards.DailyUntimed) : null;
        }
        // A day makes sense only with a daily board, so here it is an error instead of being
        // dropped silently.
        if (q.Text("day") != null)
        {
            return null;
        }
        int? season = q.Number("season", Seasons.AllTime, 0, Seasons.Max);
        // A missing board name parses as timed. Season 3 gives key 3, or −4 when untimed; season 0
        // untimed gives −1, which is why the key is never tested against 0.
        return season != null && Boards.TryParse(q.Text("board"), out bool untimed) ? Boards.Key(season.Value, untimed) : null;
    }

    /// <summary>
    /// The entry's sequence number is left out; it goes into the page's next cursor instead.
    /// </summary>
    private static BoardEntryDto Dto(BoardEntry e) => new(e.Rank, e.PlayerId, e.Name, e.Score, e.RunId);
}
