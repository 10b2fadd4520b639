using Korvale.Daily;
using Korvale.Desktop.Services.Daily;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Services.Online.Protocol;
using Korvale.Platform;
using Korvale.Recording.Codec;

namespace Korvale.Desktop.Services.Online;

/// <summary>
/// The daily path on the server. Signed in, the client asks ahead for a timed run on today's
/// path (the server's today: a run id and the day's seed); a daily run that begins with one for
/// its day is timed like any run, one that begins without is sent afterwards as an offline run
/// on that day's path, which the day's board takes until a while after the day ends. A daily
/// run that beats the day's best on this computer is queued like an all-time best and sent to
/// the day's board, never to the all-time one. The panel reads the day's board, the player's
/// entry on it and the day's reference score.
/// </summary>
public sealed partial class OnlineGameServices
{
    public const int DailyRows = 5;

    private DailyRunAnswer? _dailyTicket;
    private bool _fetchingDaily;

    /// <summary>A timed run on the day's path is at hand.</summary>
    public bool HasDailyTicket(int day) => _dailyTicket?.Day == day;

    /// <summary>A run on the day's path begins (main thread, inside the run's start): timed with
    /// the day's ticket when there is one, otherwise on its own, sent later for the day's board.</summary>
    public void BeginDaily(int day)
    {
        int best = _world.Services.Find<IDailyChallenge>()?.BestOn(day) ?? 0;
        if (_run is { Ended: false } dropped)
        {
            Finished(dropped, sent: false);
        }
        if (_dailyTicket is { } t && t.Day == day && IsSignedIn)
        {
            _dailyTicket = null;
            _run = new OnlineRun(t.RunId, t.Seed, best);
        }
        else
        {
            _run = new OnlineRun(null, DailyPath.Seed(day), best);
        }
        FetchDailyTicket();
    }

    /// <summary>Asks the server for a timed run on today's path, unless one is at hand.</summary>
    public void FetchDailyTicket()
    {
        if (_dailyTicket != null || _fetchingDaily || !IsSignedIn || _player is not { } player)
        {
            return;
        }
        _fetchingDaily = true;
        _ = Task.Run(async () =>
        {
            var answer = await _api.StartDailyRunAsync(player.Token).ConfigureAwait(false);
            _world.Post(() =>
            {
                _fetchingDaily = false;
                if (answer.Ok && DailyPath.IsPlayable(answer.Value!.Day) && answer.Value.Seed == DailyPath.Seed(answer.Value.Day))
                {
                    _dailyTicket = answer.Value;
                    Debug($"leaderboard: {Server.Shown} issued a run on the daily path of {DailyPath.DateOf(answer.Value.Day)}");
                }
                else
                {
                    _world.Log.Line("leaderboard: no timed run on the daily path, so a daily run now is sent afterwards: "
                        + (answer.Problem ?? $"{Server.Shown} issued a seed that is not its day's"));
                }
            });
        });
    }

    /// <summary>Reads the day's board for the daily panel off the main thread; the answer comes
    /// on the main thread.</summary>
    public void LoadDaily(int day, Action<DailyBoardView> completed)
    {
        var player = IsSignedIn ? _player : null;
        FetchDailyTicket();
        _ = Task.Run(async () =>
        {
            var view = await DailyViewAsync(day, player).ConfigureAwait(false);
            _world.Post(() =>
            {
                if (view.Problem != null)
                {
                    _world.Log.Line("leaderboard: the daily board was not read: " + view.Problem);
                }
                completed(view);
            });
        });
    }

    private async Task<DailyBoardView> DailyViewAsync(int day, PlayerCredentials? player)
    {
        var info = await _api.DailyAsync(day).ConfigureAwait(false);
        var top = await _api.DailyTopAsync(day, DailyRows).ConfigureAwait(false);
        var me = player == null ? null : await _api.DailyMeAsync(player.Token, day).ConfigureAwait(false);
        int? reference = info.Ok && info.Value!.Seed == DailyPath.Seed(day) ? info.Value.Reference : null;
        string source = $"{Server.Shown}, daily board of {DailyPath.DateOf(day)}";
        if (!top.Ok)
        {
            return new DailyBoardView(day, [], null, 0, reference, source, top.Problem);
        }
        string own = player?.PlayerId ?? "";
        var rows = top.Value!.Entries.Select(e => Row(e, own)).ToList();
        LeaderboardRow? mine = me is { Ok: true } ? Row(me.Value!.Entry, own) : null;
        return new DailyBoardView(day, rows, mine, top.Value.Total, reference, source, null);
    }

    /// <summary>The day of a queued recording's daily path, 0 for none (or a header that does not read).</summary>
    private static int DayOfRecording(byte[] recording)
    {
        try
        {
            return RecordingCodec.ReadHeader(recording).Start.Day;
        }
        catch (RecordingFormatException)
        {
            return 0;
        }
    }
}
