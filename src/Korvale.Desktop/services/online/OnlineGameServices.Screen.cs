using System.Globalization;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Services.Online.Protocol;
using Korvale.Platform;

namespace Korvale.Desktop.Services.Online;

/// <summary>
/// The leaderboard screen from the server: its top 10 of the timed board, the player's own rank
/// with the entries either side when it is below them, the player's untimed best, and notes on
/// the player's runs (waiting in the queue, being verified, rejected and why); the line under
/// the title names the server. The board is read off the main thread; the screen opens when it
/// has come, with a line saying why when it could not be read.
/// </summary>
public sealed partial class OnlineGameServices
{
    private const int AroundEach = 1;
    private LeaderboardScreen? _screen;
    private bool _loadingScreen;

    /// <summary>Raised when the leaderboard screen has opened.</summary>
    public event Action<LeaderboardScreen>? ScreenOpened;

    /// <summary>The leaderboard screen while it is shown.</summary>
    public LeaderboardScreen? OpenScreen => _screen is { IsOpen: true } s ? s : null;

    /// <summary>The page the screen showed last.</summary>
    public LeaderboardPage? LastPage { get; private set; }

    public void ShowLeaderboardUI()
    {
        if (OpenScreen != null || _loadingScreen)
        {
            return;
        }
        _loadingScreen = true;
        var player = IsSignedIn ? _player : null;
        var watch = _submissions.Where(s => s.State == "queued").ToList();
        _ = Task.Run(async () =>
        {
            var (page, problem) = await BoardPageAsync(player, watch).ConfigureAwait(false);
            _world.Post(() => OpenBoard(page, problem, watch));
        });
    }

    private void OpenBoard(LeaderboardPage page, string? problem, List<Submission> updated)
    {
        _loadingScreen = false;
        if (problem != null)
        {
            _world.Log.Line("leaderboard: the board was not read: " + problem);
        }
        foreach (var s in updated)
        {
            int i = _submissions.FindIndex(x => x.RunId == s.RunId);
            if (i >= 0)
            {
                _submissions[i] = s;
            }
        }
        if (updated.Count > 0)
        {
            SaveSent();
        }
        var notes = new List<string>(page.Notes);
        int waiting = Queue.Count();
        if (waiting > 0)
        {
            notes.Insert(0, waiting == 1 ? "1 run waiting to be sent" : waiting.ToString(CultureInfo.InvariantCulture) + " runs waiting to be sent");
        }
        foreach (var s in _submissions.Where(s => s.State != "accepted").TakeLast(2))
        {
            string run = "run of " + s.Score.ToString("N0", CultureInfo.InvariantCulture);
            notes.Add(s.State == "rejected" ? $"{run} rejected ({s.Reason})" : $"{run} being verified");
        }
        page = page with { Notes = notes };
        LastPage = page;
        _screen = LeaderboardScreen.Open(_world, page, problem == null ? null : "The board on " + Server.Shown + " could not be read.");
        _screen.Closed += () => _screen = null;
        ScreenOpened?.Invoke(_screen);
    }

    /// <summary>Off the main thread: the board's rows, the player's place and the states of the
    /// runs still being verified (updated in <paramref name="watch"/>).</summary>
    private async Task<(LeaderboardPage Page, string? Problem)> BoardPageAsync(PlayerCredentials? player, List<Submission> watch)
    {
        string source = "All time  ·  " + Server.Shown;
        var top = await _api.TopAsync(LeaderboardScreen.RowCount).ConfigureAwait(false);
        if (!top.Ok)
        {
            return (LeaderboardPage.Empty with { Source = source }, top.Problem);
        }
        string me = player?.PlayerId ?? "";
        var rows = top.Value!.Entries.Take(LeaderboardScreen.RowCount).Select(e => Row(e, me)).ToList();
        LeaderboardEntry? own = null;
        var around = new List<LeaderboardRow>();
        var notes = new List<string>();
        if (player != null)
        {
            var mine = await _api.MeAsync(player.Token, untimed: false).ConfigureAwait(false);
            if (mine.Ok)
            {
                var e = mine.Value!.Entry;
                own = new LeaderboardEntry(e.PlayerId, PlainText.Name(e.Name), e.Score, Rank(e.Rank));
                if (!rows.Exists(r => r.IsOwn))
                {
                    var near = await _api.AroundAsync(player.PlayerId, AroundEach).ConfigureAwait(false);
                    around = near.Ok
                        ? near.Value!.Entries.Select(x => Row(x, me)).ToList()
                        : [Row(e, me)];
                }
            }
            var untimed = await _api.MeAsync(player.Token, untimed: true).ConfigureAwait(false);
            if (untimed.Ok)
            {
                var u = untimed.Value!;
                notes.Add($"untimed: #{u.Entry.Rank.ToString(CultureInfo.InvariantCulture)} of {u.Total.ToString(CultureInfo.InvariantCulture)}, best {u.Entry.Score.ToString("N0", CultureInfo.InvariantCulture)}");
            }
            for (int i = 0; i < watch.Count; i++)
            {
                var status = await _api.StatusAsync(player.Token, watch[i].RunId).ConfigureAwait(false);
                if (status.Ok)
                {
                    watch[i] = watch[i] with { State = status.Value!.State, Reason = status.Value.Reason };
                }
            }
        }
        int players = (int)Math.Min(top.Value.Total, int.MaxValue);
        return (new LeaderboardPage(null, rows, own, players) { Source = source, Around = around, Notes = notes }, null);
    }

    private static LeaderboardRow Row(BoardEntryAnswer e, string me) =>
        new(Rank(e.Rank), PlainText.Name(e.Name), e.Score, e.PlayerId == me) { PlayerId = e.PlayerId, RunId = e.RunId.Length > 0 ? e.RunId : null };

    private static int Rank(long rank) => (int)Math.Clamp(rank, 0, int.MaxValue);
}
