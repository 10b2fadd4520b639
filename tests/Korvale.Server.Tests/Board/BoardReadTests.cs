/*
 * Checks the board's read requests over HTTP against a board whose right order the test works out
 * itself. Before each test, InitializeAsync starts a new server, writes players and accepted runs
 * straight into its store and keeps every player's best run in _best. Expected sorts that list,
 * and the tests compare pages, neighbours, ranks and totals with it. Tests that add players or
 * runs of their own therefore leave the others' data alone, but must allow for the extra entries
 * in what they expect.
 */
using System.Net;
using System.Net.Http.Json;
using Korvale.Server.Protocol;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Board;

/// <summary>The reads against a board of accepted runs put straight into the store, checked
/// against a brute-force sort: best score first, and of equal scores the one accepted first.</summary>
public sealed class BoardReadTests : IAsyncLifetime
{
    private const int Players = 60;
    private TestServerHost _host = null!;
    /// <summary>
    /// One entry a player: their best score, and the place in the sequence of accepted runs of the
    /// run that set it.
    /// </summary>
    private readonly List<(string Player, int Score, int Order)> _best = new();

    public async Task InitializeAsync()
    {
        _host = await TestServerHost.StartAsync();
        // A fixed seed gives the same scores on each run, so a failure can be repeated.
        var random = new Random(5);
        int order = 0;
        for (int i = 0; i < Players; i++)
        {
            string id = await BoardSeeder.PlayerAsync(_host.Store, $"reader {i}");
            // Few distinct scores, so that ties are common; some players play twice.
            int score = random.Next(0, 12) * 10;
            await BoardSeeder.AcceptedAsync(_host.Store, id, score);
            // Each accepted run takes one number, whether or not it is a player's best. Player 0
            // plays twice and uses 0 and 1, so player 1 starts at 2.
            int order1 = order++;
            if (i % 4 == 0)
            {
                int second = random.Next(0, 12) * 10;
                await BoardSeeder.AcceptedAsync(_host.Store, id, second);
                // Strictly greater: a second run that only equals the first keeps the earlier
                // number, and with it the better place among ties.
                if (second > score)
                {
                    (score, order1) = (second, order);
                }
                order++;
            }
            _best.Add((id, score, order1));
        }
    }

    public async Task DisposeAsync() => await _host.DisposeAsync();

    /// <summary>
    /// Order settles ties, as the lower number was accepted first. The list is sorted anew at each
    /// read, so tests that index it repeatedly take a copy.
    /// </summary>
    private List<string> Expected => _best.OrderByDescending(b => b.Score).ThenBy(b => b.Order).Select(b => b.Player).ToList();

    [BackendTheory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(60)]
    [InlineData(100)]
    public async Task Keyset_pages_cover_the_board_once_in_rank_order(int limit)
    {
        var seen = new List<BoardEntryDto>();
        string? next = null;
        // The cap ends the loop should the cursor never become null. The smallest limit, 1, needs
        // about 60 pages for 60 players, well below it.
        for (int page = 0; page < 100; page++)
        {
            var body = await GetPage($"/v1/board?limit={limit}" + (next == null ? "" : "&after=" + next));
            // The total counts the whole board, not the page, so it stays 60 whatever the limit.
            Assert.Equal(Players, body.Total);
            seen.AddRange(body.Entries);
            next = body.Next;
            if (next == null)
            {
                break;
            }
        }

        // Comparing the full sequence catches a player repeated or lost at a page boundary, which
        // is likeliest where equal scores straddle two pages.
        Assert.Equal(Expected, seen.Select(e => e.PlayerId));
        // Ranks run from 1 to 60 without gaps: players with equal scores still get different
        // ranks.
        Assert.Equal(Enumerable.Range(1, Players).Select(r => (long)r), seen.Select(e => e.Rank));
        Assert.Equal(_best.OrderByDescending(b => b.Score).Select(b => b.Score), seen.Select(e => e.Score));
    }

    [BackendTheory]
    [InlineData(0, 3)]
    [InlineData(30, 5)]
    [InlineData(59, 4)]
    public async Task The_entries_around_a_player_are_their_neighbours_by_rank(int index, int each)
    {
        var expected = Expected;
        string player = expected[index];

        var body = await GetPage($"/v1/board/around/{player}?each={each}");

        // The window is cut off at both ends of the board, not shifted. Index 0 with 3 each side
        // gives 0 to 3, ranks 1 to 4; index 59 with 4 gives 55 to 59, ranks 56 to 60.
        int from = Math.Max(0, index - each), to = Math.Min(expected.Count - 1, index + each);
        Assert.Equal(expected[from..(to + 1)], body.Entries.Select(e => e.PlayerId));
        Assert.Equal(Enumerable.Range(from + 1, to - from + 1).Select(r => (long)r), body.Entries.Select(e => e.Rank));
    }

    [BackendFact]
    public async Task A_players_own_entry_has_their_rank_and_best_score()
    {
        var expected = Expected;
        var player = await _host.NewPlayer().RegisterAsync();
        await BoardSeeder.AcceptedAsync(_host.Store, player.PlayerId, 55);
        // Seeded scores are multiples of 10, so 55 ties with none of them and the rank is one more
        // than the number of players above it.
        int rank = 1 + _best.Count(b => b.Score >= 55);

        var me = await (await player.SendAsync(HttpMethod.Get, "/v1/board/me")).Content.ReadFromJsonAsync(ProtocolJson.Default.BoardEntryResponse);
        var count = await _host.Client.GetFromJsonAsync("/v1/board/count", ProtocolJson.Default.BoardCountResponse);
        // A worse run accepted later must leave the entry as it was; the whole entry is compared
        // below, not just its score.
        await BoardSeeder.AcceptedAsync(_host.Store, player.PlayerId, 20);
        var after = await (await player.SendAsync(HttpMethod.Get, "/v1/board/me")).Content.ReadFromJsonAsync(ProtocolJson.Default.BoardEntryResponse);

        Assert.Equal(rank, me!.Entry.Rank);
        Assert.Equal(55, me.Entry.Score);
        Assert.Equal(Players + 1, count!.Total);
        Assert.Equal(me.Entry, after!.Entry);
        // The new player adds one entry despite two accepted runs, and a limit of 100 fits all 61
        // on a single page.
        Assert.Equal(expected.Count + 1, (await GetPage("/v1/board?limit=100")).Entries.Count);
    }

    [BackendFact]
    public async Task Another_season_is_a_board_of_its_own()
    {
        string id = await BoardSeeder.PlayerAsync(_host.Store, "weekly");
        // The season 3 run must be alone on its board with rank 1, while the count read without a
        // season stays at the 60 seeded players.
        await BoardSeeder.AcceptedAsync(_host.Store, id, 1, season: 3);

        var weekly = await GetPage("/v1/board?season=3");
        var allTime = await _host.Client.GetFromJsonAsync("/v1/board/count", ProtocolJson.Default.BoardCountResponse);

        Assert.Equal(3, weekly.Season);
        Assert.Equal(id, Assert.Single(weekly.Entries).PlayerId);
        Assert.Equal(1, weekly.Entries[0].Rank);
        Assert.Equal(Players, allTime!.Total);
    }

    /// <summary>
    /// The around case names an ID that gives 404 when asked for without a query, so its 400 shows
    /// that the query is judged before the player is looked up.
    /// </summary>
    [BackendTheory]
    [InlineData("/v1/board?limit=0")]
    [InlineData("/v1/board?limit=101")]
    [InlineData("/v1/board?limit=ten")]
    [InlineData("/v1/board?season=-1")]
    [InlineData("/v1/board?after=10")]
    [InlineData("/v1/board?after=10.x")]
    [InlineData("/v1/board?after=1'--.5")]
    [InlineData("/v1/board?limit=5&limit=6")]
    [InlineData("/v1/board?order=asc")]
    [InlineData("/v1/board/around/pl_00000000000000000000?each=26")]
    [InlineData("/v1/board/count?season=1e3")]
    public async Task A_bad_query_is_refused_with_400(string path)
    {
        using var response = await _host.Client.GetAsync(path);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("bad-query", (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse))!.Error);
    }

    [BackendTheory]
    [InlineData("/v1/board/around/pl_00000000000000000000")]
    [InlineData("/v1/board/around/nobody'%20OR%201=1")]
    [InlineData("/v1/runs/run_000000000000000000000000/recording")]
    [InlineData("/v1/runs/..%2F..%2Fetc%2Fpasswd/recording")]
    public async Task An_unknown_player_or_run_is_404(string path)
    {
        using var response = await _host.Client.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // The 404 must carry the protocol's JSON error body, which an empty or plain text answer
        // would not.
        Assert.NotNull(await response.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse));
    }

    /// <summary>
    /// Checks the status before parsing, so a refused request fails on its code rather than on a
    /// body of another shape.
    /// </summary>
    private async Task<BoardPageResponse> GetPage(string path)
    {
        using var response = await _host.Client.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.BoardPageResponse))!;
    }
}
