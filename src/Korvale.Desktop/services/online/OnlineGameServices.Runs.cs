using System.Collections.Concurrent;
using System.Globalization;
using Korvale.Desktop.Recording;
using Korvale.Desktop.Services.Online.Protocol;
using Korvale.Recording;
using Korvale.Scoring;

namespace Korvale.Desktop.Services.Online;

/// <summary>
/// Runs on the server. Signed in, the client asks for the next run's seed ahead (a run id and a
/// seed, kept until a run begins); a run that begins with one is timed: its moments (start,
/// crashes, revives, pauses, resumes, end) are sent as they happen, one after another. A run
/// that begins with none uses its own seed, drawn from the game's random numbers and made even
/// (the server's are odd), and is untimed. The seed is handed over on the main thread when the
/// run begins, so it reaches the run the same way every time.
///
/// A finished run that set a new best on this computer, or in which the game reported a best,
/// is written to the server's queue on disk (atomically, off the main thread) and the queue is
/// sent, oldest first, whenever the player is signed in: a timed run to its run id, an untimed
/// one as an untimed run. A run the server took (queued, accepted) or refused for good leaves
/// the queue; one it could not take (no answer, busy) stays for the next sign-in. A report
/// completes when its run was sent: true when the server took it.
/// </summary>
public sealed partial class OnlineGameServices : IRecordingSink
{
    private readonly ConcurrentDictionary<int, string?> _toKeep = new();
    private readonly ConcurrentDictionary<string, Task> _eventChains = new(StringComparer.Ordinal);
    private readonly List<Submission> _submissions = new();
    private StartRunAnswer? _ticket;
    private bool _fetchingTicket;
    private OnlineRun? _run;
    private readonly Dictionary<int, OnlineRun> _ending = new();
    private bool _sending;
    private bool _sendAgain;
    private readonly Dictionary<string, List<Action<bool>>> _runReports = new(StringComparer.Ordinal);

    /// <summary>Reports asked for while a sending is at work and no run is queued: the sending
    /// may have taken the run from the queue already, so they are decided once it is done.</summary>
    private readonly List<(long Score, Action<bool> Completed)> _afterSending = [];

    /// <summary>Runs sent this session, oldest first (the leaderboard screen marks them).</summary>
    public IReadOnlyList<Submission> Submissions => _submissions;

    /// <summary>A seed for the next run is at hand.</summary>
    public bool HasTicket => _ticket != null;

    /// <summary>The queue is being sent.</summary>
    public bool Sending => _sending;

    public int NextSeed()
    {
        if (_ticket is { } t && IsSignedIn)
        {
            _ticket = null;
            BeginRun(t.RunId, t.Seed);
        }
        else
        {
            int seed;
            do
            {
                seed = _world.Random.Range(int.MinValue, int.MaxValue) & ~1;
            }
            while (Korvale.Daily.DailyPath.IsDaySeed(seed));
            BeginRun(null, seed);
        }
        FetchTicket();
        return _run!.Seed;
    }

    /// <summary>As a run begins: the last run left unfinished is dropped, and this one is
    /// followed as <paramref name="runId"/> (null: untimed) with <paramref name="seed"/>.</summary>
    private void BeginRun(string? runId, int seed)
    {
        int best = _world.Services.Find<Korvale.Platform.PreferenceStore>()?.GetInt(PreferenceKeys.highscore, 0) ?? 0;
        if (_run is { Ended: false } dropped)
        {
            // The last run was left unfinished (its recording dropped): nothing of it is sent.
            Finished(dropped, sent: false);
        }
        _run = new OnlineRun(runId, seed, best);
    }

    /// <summary>A moment of the run being recorded (main thread, inside the game's step).</summary>
    public void OnMoment(RunMomentNote note)
    {
        var run = _run;
        if (run == null || run.Seed != note.Seed || run.Ended)
        {
            return;
        }
        if (run.RunId != null && _player is { } player)
        {
            SendEvent(run, player, note);
        }
        if (note.Kind == RunMoment.End)
        {
            run.Ended = true;
            if (note.Score > 0 && (note.Score > run.BestAtStart || run.ReportWanted))
            {
                _toKeep[run.Seed] = run.RunId;
                _ending[run.Seed] = run;
            }
            else
            {
                Finished(run, sent: false);
            }
        }
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        if (_run is { Kept: false } run)
        {
            // The run's recording is not finished yet: it is sent when it is.
            run.ReportWanted = true;
            run.Reports.Add(completed);
            return;
        }
        var paths = Queue.Paths();
        if (paths.Count == 0 && _submissions.Exists(s => s.Score >= score && s.State != "rejected"))
        {
            // Sent already (the board does not show it until it is verified).
            _world.Post(() => completed(true));
            return;
        }
        if (paths.Count == 0 && _sending)
        {
            _afterSending.Add((score, completed));
            return;
        }
        if (paths.Count == 0)
        {
            NothingToSend(score, completed);
            return;
        }
        // Taken when every run queued now has been taken.
        int left = paths.Count;
        bool all = true;
        foreach (string path in paths)
        {
            AddRunReport(path, ok =>
            {
                all &= ok;
                if (--left == 0)
                {
                    completed(all);
                }
            });
        }
        SendQueued();
    }

    /// <summary>Off the main thread (the recordings' worker): a finished run worth sending is
    /// written to the queue. Returns the line to log, or null for a run not sent.</summary>
    public string? Keep(RunRecording recording, ReadOnlyMemory<byte> encoded)
    {
        int seed = recording.Start.Seed;
        if (!_toKeep.TryRemove(seed, out string? runId))
        {
            return null;
        }
        int score = recording.Outcome.Score;
        string points = score.ToString(CultureInfo.InvariantCulture);
        string path;
        try
        {
            path = Queue.Add(runId, score, encoded.Span);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Post(() => Kept(seed, null));
            return $"leaderboard: cannot queue the run of {points} points in {Queue.Folder} ({e.Message}); it is not sent";
        }
        _world.Post(() => Kept(seed, path));
        return $"leaderboard: queued the run of {points} points ({(runId == null ? "untimed" : "timed")}) to send to {Server.Shown}";
    }

    /// <summary>A finished run was written to the queue as <paramref name="path"/> (null: it
    /// could not be); its reports complete when that file has been sent.</summary>
    private void Kept(int seed, string? path)
    {
        _ending.Remove(seed, out var run);
        if (path == null)
        {
            if (run != null)
            {
                Finished(run, sent: false);
            }
            return;
        }
        if (run != null)
        {
            run.Kept = true;
            foreach (var report in run.Reports)
            {
                AddRunReport(path, report);
            }
            run.Reports.Clear();
        }
        if (IsSignedIn)
        {
            SendQueued();
        }
        else if (_runReports.Remove(path, out var waiting))
        {
            waiting.ForEach(report => report(false));
        }
    }

    private void NothingToSend(long score, Action<bool> completed)
    {
        _world.Log.Line($"leaderboard: no run of {score.ToString(CultureInfo.InvariantCulture)} points is kept on this computer to send to {Server.Shown}");
        _world.Post(() => completed(false));
    }

    private void AddRunReport(string path, Action<bool> report)
    {
        if (!_runReports.TryGetValue(path, out var list))
        {
            _runReports[path] = list = new List<Action<bool>>();
        }
        list.Add(report);
    }

    private void Finished(OnlineRun run, bool sent)
    {
        run.Kept = true;
        foreach (var report in run.Reports)
        {
            _world.Post(() => report(sent));
        }
        run.Reports.Clear();
    }

    private void FetchTicket()
    {
        if (_ticket != null || _fetchingTicket || !IsSignedIn || _player is not { } player)
        {
            return;
        }
        _fetchingTicket = true;
        _ = Task.Run(async () =>
        {
            var answer = await _api.StartRunAsync(player.Token).ConfigureAwait(false);
            _world.Post(() =>
            {
                _fetchingTicket = false;
                if (answer.Ok && (answer.Value!.Seed & 1) == 1)
                {
                    _ticket = answer.Value;
                    Debug($"leaderboard: {Server.Shown} issued the next run's seed");
                }
                else
                {
                    _world.Log.Line("leaderboard: no seed for the next run, so it will be untimed: "
                        + (answer.Problem ?? $"{Server.Shown} issued a seed of the wrong kind"));
                }
            });
        });
    }

    private void SendEvent(OnlineRun run, PlayerCredentials player, RunMomentNote note)
    {
        string kind = note.Kind switch
        {
            RunMoment.Start => "start",
            RunMoment.Crash => "crash",
            RunMoment.Revive => "revive",
            RunMoment.Pause => "pause",
            RunMoment.Resume => "resume",
            _ => "end",
        };
        string runId = run.RunId!;
        run.Events = run.Events.ContinueWith(async previous =>
        {
            if (run.EventsFailed)
            {
                return;
            }
            var answer = await _api.EventAsync(player.Token, runId, kind, note.Frame).ConfigureAwait(false);
            if (!answer.Ok)
            {
                run.EventsFailed = true;
                _world.Post(() => _world.Log.Line($"leaderboard: the run's {kind} did not reach the server ({answer.Problem}); the run cannot be ranked as timed"));
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        _eventChains[runId] = run.Events;
    }

    /// <summary>Sends the queue, oldest first, one run after another; a second call while it is
    /// at work sends again after it.</summary>
    private void SendQueued()
    {
        if (_sending)
        {
            _sendAgain = true;
            return;
        }
        if (!IsSignedIn || _player is not { } player)
        {
            FailRunReports();
            return;
        }
        _sending = true;
        _sendAgain = false;
        _ = Task.Run(async () =>
        {
            var (sent, lines, taken) = await SendAllAsync(player).ConfigureAwait(false);
            _world.Post(() =>
            {
                foreach (string line in lines)
                {
                    _world.Log.Line(line);
                }
                _submissions.AddRange(sent);
                if (sent.Count > 0)
                {
                    SaveSent();
                }
                foreach (var (path, ok) in taken)
                {
                    if (_runReports.Remove(path, out var waiting))
                    {
                        waiting.ForEach(report => report(ok));
                    }
                }
                _sending = false;
                var asked = _afterSending.ToArray();
                _afterSending.Clear();
                foreach (var (score, completed) in asked)
                {
                    if (_submissions.Exists(s => s.Score >= score && s.State != "rejected"))
                    {
                        completed(true);
                    }
                    else
                    {
                        NothingToSend(score, completed);
                    }
                }
                if (_sendAgain)
                {
                    SendQueued();
                }
            });
        });
    }

    /// <summary>Not signed in: the reports waiting for queued runs fail; the runs stay queued.</summary>
    private void FailRunReports()
    {
        var waiting = _runReports.Values.SelectMany(l => l).ToArray();
        _runReports.Clear();
        foreach (var report in waiting)
        {
            _world.Post(() => report(false));
        }
    }

    /// <summary>Off the main thread: sends every queued run until one cannot be taken now.</summary>
    private async Task<(List<Submission> Sent, List<string> Lines, List<(string Path, bool Taken)> Taken)> SendAllAsync(PlayerCredentials player)
    {
        var sent = new List<Submission>();
        var lines = new List<string>();
        var taken = new List<(string, bool)>();
        IReadOnlyList<QueuedRun> queued;
        try
        {
            queued = Queue.List();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lines.Add($"leaderboard: cannot read the queue {Queue.Folder} ({e.Message})");
            return (sent, lines, taken);
        }
        foreach (var run in queued)
        {
            if (run.RunId != null && _eventChains.TryRemove(run.RunId, out var events))
            {
                // The run's end must reach the server before its recording does.
                await events.ConfigureAwait(false);
            }
            var answer = run.Untimed
                ? DayOfRecording(run.Recording) != 0
                    ? await _api.SubmitDailyUntimedAsync(player.Token, run.Recording).ConfigureAwait(false)
                    : await _api.SubmitUntimedAsync(player.Token, run.Recording).ConfigureAwait(false)
                : await _api.SubmitAsync(player.Token, run.RunId!, run.Recording).ConfigureAwait(false);
            string points = run.Score.ToString(CultureInfo.InvariantCulture) + " points";
            if (!answer.Ok && !answer.Refused || answer.Status == 401)
            {
                lines.Add($"leaderboard: the run of {points} was not sent ({answer.Problem}); it stays queued for the next sign-in");
                break;
            }
            if (answer.Ok)
            {
                var s = answer.Value!;
                sent.Add(new Submission(s.RunId, run.Score, run.Untimed, s.State, s.Reason));
                taken.Add((run.Path, s.State != "rejected"));
                lines.Add(s.State == "rejected"
                    ? $"leaderboard: {Server.Shown} rejected the run of {points} ({RemoteConfig.LogText.Message(s.Reason ?? "")}: {RemoteConfig.LogText.Message(s.Detail ?? "")})"
                    : $"leaderboard: sent the run of {points} to {Server.Shown} ({RemoteConfig.LogText.Message(s.State)})");
            }
            else if (answer.Status == 409 && answer.Error == "already-submitted")
            {
                // Taken at an earlier sending whose answer never came back, or whose queue file
                // outlived it (a kill between the two): the server has it, so it is not refused.
                sent.Add(new Submission(run.RunId ?? "", run.Score, run.Untimed, "queued", null));
                taken.Add((run.Path, true));
                lines.Add($"leaderboard: {Server.Shown} had the run of {points} from an earlier sending");
            }
            else
            {
                sent.Add(new Submission(run.RunId ?? "", run.Score, run.Untimed, "rejected", answer.Error));
                taken.Add((run.Path, false));
                lines.Add($"leaderboard: {answer.Problem}; the run of {points} is dropped from the queue, the server will not take it");
            }
            try
            {
                PendingRuns.Remove(run);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lines.Add($"leaderboard: cannot remove {run.Path} from the queue ({e.Message})");
                break;
            }
        }
        // What was not sent stays queued: its reports fail now, and it goes at the next sign-in.
        taken.AddRange(queued.Where(q => !taken.Exists(t => t.Item1 == q.Path)).Select(q => (q.Path, false)));
        return (sent, lines, taken);
    }
}
