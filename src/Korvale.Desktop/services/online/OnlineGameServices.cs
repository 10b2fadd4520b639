using System.Globalization;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Services.Online.Protocol;
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Desktop.Services.Online;

/// <summary>
/// The game-services client for a Korvale leaderboard server. Sign-in registers the player on
/// first use (the name from <c>--player</c> or the OS user name; when the server has that name
/// already, the lowest free number is added: "Ada 2", "Ada 3", up to 9) and keeps the token in
/// <c>player.txt</c> of the server's folder in the data folder; later sign-ins check the token.
/// The player's score is read from both boards (timed and untimed) and the higher one handed
/// on. A reported best is sent as that run's recording (<see cref="OnlineGameServices"/>'s run
/// part), and the leaderboard screen shows the server's board.
///
/// Every request runs off the main thread, bounded by the client's timeout; every answer, with
/// its log lines, reaches the game through the world's posted actions, between frames. A
/// failure of any kind (unreachable, slow, refused, garbage) is one log line and a failed
/// answer; the game goes on, and queued runs wait for the next sign-in. A sign-in asked for
/// while one is at work waits for that one's answer instead of sending another.
/// </summary>
public sealed partial class OnlineGameServices : IGameServices, IRunSeeds, ILeaderboardScreens, IDisposable
{
    /// <summary>Names with a number added when the name is taken: " 2" to " 9".</summary>
    public const int MaxNameTries = 9;

    private const int MaxNameLength = 24;

    private readonly World _world;
    private readonly OnlineApi _api;
    private readonly string _folder;
    private readonly string _wantedName;
    private readonly List<Action<bool>> _signInWaiters = new();
    private PlayerCredentials? _player;
    private bool _debug;

    public OnlineGameServices(World world, LeaderboardServer server, string dataDir, string? playerName, TimeSpan? timeout = null)
    {
        _world = world;
        _api = new OnlineApi(server, timeout);
        _folder = Path.Combine(dataDir, OnlineFolders.Root, server.Key);
        _wantedName = PlainText.Of((playerName ?? Environment.UserName).Trim(), MaxNameLength).Trim() is { Length: > 0 } n ? n : "Player";
        Queue = new PendingRuns(Path.Combine(_folder, "queue"), world.Log.Line);
        Sent = new SentRuns(Path.Combine(_folder, SentRuns.FileName));
        Downloads = new RecordingDownloads(server, Path.Combine(_folder, RecordingDownloads.FolderName), line => world.Post(() => world.Log.Line(line)), timeout);
        LocalUserName = _wantedName;
    }

    public LeaderboardServer Server => _api.Server;

    /// <summary>The server's folder in the data folder: the player file and the queue.</summary>
    public string Folder => _folder;

    public string PlayerFile => Path.Combine(_folder, PlayerCredentials.FileName);

    public PendingRuns Queue { get; }

    /// <summary>The last runs sent, kept across launches.</summary>
    public SentRuns Sent { get; }

    /// <summary>Ranked runs' recordings from the server, kept in the server's folder; failures
    /// reach the log on the main thread.</summary>
    public RecordingDownloads Downloads { get; }

    public bool IsSignedIn { get; private set; }

    public string LocalUserName { get; private set; }

    public string LocalUserId { get; private set; } = "";

    public bool LocalUserIsUnderage => false;

    public void Initialize() { }

    public void SetDebugLogging(bool on) => _debug = on;

    public void Activate() { }

    public void SignIn(Action<bool> completed)
    {
        _signInWaiters.Add(completed);
        if (_signInWaiters.Count > 1)
        {
            return;
        }
        bool loadSent = _player == null;
        _ = Task.Run(async () =>
        {
            var (player, problem) = await SignInAsync().ConfigureAwait(false);
            IReadOnlyList<Submission> sent = [];
            if (player != null && loadSent)
            {
                try
                {
                    sent = Sent.Load();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _world.Post(() => _world.Log.Line($"leaderboard: cannot read {Sent.FilePath} ({e.Message}); earlier runs are not marked"));
                }
            }
            _world.Post(() =>
            {
                if (player != null && loadSent && _player == null)
                {
                    _submissions.InsertRange(0, sent);
                }
                SignedIn(player, problem);
            });
        });
    }

    public void LoadPlayerCenteredScores(string leaderboardId, int rowCount, Action<LeaderboardEntry?> completed)
    {
        var player = IsSignedIn ? _player : null;
        if (player == null)
        {
            _world.Post(() => completed(null));
            return;
        }
        _ = Task.Run(async () =>
        {
            var (entry, problem) = await OwnBestAsync(player).ConfigureAwait(false);
            _world.Post(() =>
            {
                if (problem != null)
                {
                    _world.Log.Line("leaderboard: the score was not read: " + problem);
                }
                completed(entry);
            });
        });
    }

    public void Dispose()
    {
        _api.Dispose();
        Downloads.Dispose();
    }

    /// <summary>Keeps the marks of the runs sent, off the main thread.</summary>
    private void SaveSent()
    {
        var snapshot = _submissions.ToArray();
        _ = Task.Run(() =>
        {
            try
            {
                Sent.Save(snapshot);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _world.Post(() => _world.Log.Line($"leaderboard: cannot keep the runs sent in {Sent.FilePath} ({e.Message})"));
            }
        });
    }

    private void SignedIn(PlayerCredentials? player, string? problem)
    {
        bool ok = player != null;
        IsSignedIn = ok;
        if (ok)
        {
            _player = player;
            LocalUserName = player!.Name;
            LocalUserId = player.PlayerId;
            Debug($"leaderboard: signed in as {player.Name} ({player.PlayerId}) on {Server.Shown}");
        }
        else
        {
            _world.Log.Line("leaderboard: sign-in failed: " + problem);
        }
        var waiters = _signInWaiters.ToArray();
        _signInWaiters.Clear();
        foreach (var w in waiters)
        {
            w(ok);
        }
        if (ok)
        {
            FetchTicket();
            if (_world.Services.Find<Korvale.Daily.DailyRuns>() is { AllDaily: true })
            {
                FetchDailyTicket();
            }
            SendQueued();
        }
    }

    /// <summary>Off the main thread: the stored player checked against the server, or a new one
    /// registered and stored.</summary>
    private async Task<(PlayerCredentials? Player, string? Problem)> SignInAsync()
    {
        PlayerCredentials? player;
        try
        {
            player = PlayerCredentials.Load(PlayerFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return (null, $"cannot read {PlayerFile} ({e.Message}); it is left as it is");
        }
        if (player == null)
        {
            return await RegisterAsync().ConfigureAwait(false);
        }
        var me = await _api.MeAsync(player.Token, untimed: false).ConfigureAwait(false);
        if (me.Ok || me.Error == "no-entry")
        {
            return (player, null);
        }
        return me.Status == 401
            ? (null, $"{Server.Shown} does not know the player {player} of {PlayerFile} (its token is refused)")
            : (null, me.Problem);
    }

    private async Task<(PlayerCredentials? Player, string? Problem)> RegisterAsync()
    {
        string name = _wantedName;
        for (int attempt = 1; attempt <= MaxNameTries; attempt++)
        {
            string tried = attempt == 1 ? name : Numbered(name, attempt);
            var answer = await _api.RegisterAsync(tried).ConfigureAwait(false);
            if (answer.Error == "name-taken")
            {
                continue;
            }
            if (answer.Error == "bad-name" && name != "Player")
            {
                (name, attempt) = ("Player", 0);
                continue;
            }
            if (!answer.Ok)
            {
                return (null, answer.Problem);
            }
            var r = answer.Value!;
            var player = new PlayerCredentials(r.PlayerId, PlainText.Name(r.Name), r.Token);
            try
            {
                player.Save(PlayerFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (null, $"registered {player} but cannot keep its token in {PlayerFile} ({e.Message})");
            }
            _world.Log.Line($"leaderboard: registered {player} on {Server.Shown}" + (tried == _wantedName ? "" : $" ('{_wantedName}' is taken there)"));
            return (player, null);
        }
        return (null, $"the names '{name}' to '{Numbered(name, MaxNameTries)}' are all taken on {Server.Shown}; start with --player NAME");
    }

    private static string Numbered(string name, int n)
    {
        string suffix = " " + n.ToString(CultureInfo.InvariantCulture);
        return PlainText.Of(name, MaxNameLength - suffix.Length).TrimEnd() + suffix;
    }

    /// <summary>The player's best entry over the timed and the untimed board, or null with
    /// none; a problem when neither could be read.</summary>
    private async Task<(LeaderboardEntry? Entry, string? Problem)> OwnBestAsync(PlayerCredentials player)
    {
        var timed = await _api.MeAsync(player.Token, untimed: false).ConfigureAwait(false);
        var untimed = await _api.MeAsync(player.Token, untimed: true).ConfigureAwait(false);
        string? problem = null;
        BoardEntryAnswer? best = null;
        foreach (var a in new[] { timed, untimed })
        {
            if (a.Ok)
            {
                if (best == null || a.Value!.Entry.Score > best.Score)
                {
                    best = a.Value!.Entry;
                }
            }
            else if (a.Error != "no-entry")
            {
                problem ??= a.Problem;
            }
        }
        if (best == null)
        {
            return (null, problem);
        }
        return (new LeaderboardEntry(best.PlayerId, PlainText.Name(best.Name), best.Score, (int)Math.Min(best.Rank, int.MaxValue)), null);
    }

    private void Debug(string line)
    {
        if (_debug)
        {
            _world.Log.Line(line);
        }
    }
}
