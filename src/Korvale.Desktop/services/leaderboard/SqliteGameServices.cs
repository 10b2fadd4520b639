using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Desktop.Services.Leaderboard;

/// <summary>
/// The desktop's game-services client: the leaderboards are kept in <c>leaderboard.db</c> (SQLite,
/// see <see cref="LeaderboardStore"/>) in the data folder, and the player is the local profile.
/// Signing in succeeds when that database opens and passes its checks; it fails when the folder
/// is missing, another program holds it locked, or the file is damaged or another program's; such
/// a file is moved aside (one log line) and the next sign-in starts a fresh one. A score the game
/// cannot have (found in the file, or reported) is never stored or handed on, and says so in one line.
///
/// Every answer, with its log lines, reaches its handler on a later frame through the world's
/// posted actions, never inside the call. A sign-in's database work runs on a worker, one
/// sign-in after another, so a locked database never holds up a frame; in lockstep (headless and
/// scripted sessions) that work is done in the call, so the answer comes on the next frame and a
/// session plays the same every time. Reports, reads and the screen work in the call, bounded by
/// the store's busy timeout.
/// </summary>
public sealed class SqliteGameServices : IGameServices, ILeaderboardScreens
{
    public const string FileName = "leaderboard.db";

    private readonly World _world;
    private readonly LeaderboardStore _store;
    private readonly bool _lockstep;
    private Task _signIns = Task.CompletedTask;
    private string? _lastLeaderboardId;
    private bool _debug;
    private LeaderboardScreen? _screen;

    public SqliteGameServices(World world, string dataDir, string? playerName, bool lockstep = false)
    {
        _world = world;
        _store = new LeaderboardStore(Path.Combine(dataDir, FileName));
        _lockstep = lockstep;
        LocalUserName = LocalNameFor(playerName);
        LocalUserId = LocalIdFor(playerName);
    }

    /// <summary>The local profile's name for <c>--player</c> (null: the OS user name).</summary>
    public static string LocalNameFor(string? playerName) => PlainText.Name(playerName ?? Environment.UserName);

    /// <summary>The local profile's id for <c>--player</c> (null: the OS user name).</summary>
    public static string LocalIdFor(string? playerName) => IdOf(IdName(playerName ?? Environment.UserName));

    public string DatabasePath => _store.FilePath;

    public bool IsSignedIn { get; private set; }

    public string LocalUserName { get; }

    public string LocalUserId { get; }

    public bool LocalUserIsUnderage => false;

    /// <summary>Raised when the leaderboard screen has opened (the runs to watch are added to it).</summary>
    public event Action<LeaderboardScreen>? ScreenOpened;

    /// <summary>The leaderboard screen while it is shown.</summary>
    public LeaderboardScreen? OpenScreen => _screen is { IsOpen: true } s ? s : null;

    public void Initialize() { }

    public void SetDebugLogging(bool on) => _debug = on;

    /// <summary>Waits, at most <paramref name="limit"/>, for sign-ins still at work on the file
    /// (before the file is deleted); false when one is still going.</summary>
    public bool WaitIdle(TimeSpan limit) => _signIns.Wait(limit);

    public void Activate() { }

    public void SignIn(Action<bool> completed)
    {
        if (_lockstep)
        {
            CheckAndAnswer(completed);
            return;
        }
        _signIns = _signIns.ContinueWith(_ => CheckAndAnswer(completed),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        bool ok = false;
        if (!IsSignedIn)
        {
            _world.Log.Line("leaderboard: a score was reported while no player is signed in; not stored");
        }
        else if (score is < 0 or > LeaderboardStore.MaxScore)
        {
            _world.Log.Line("leaderboard: the score " + score.ToString(CultureInfo.InvariantCulture)
                + " is not one the game can have (0 to 2147483647); not stored");
        }
        else
        {
            var outcome = _store.Report(leaderboardId, LocalUserId, LocalUserName, score);
            ok = outcome.Ok;
            Note(outcome, "the score was not stored");
            if (ok)
            {
                _lastLeaderboardId = leaderboardId;
                Debug("leaderboard: reported " + score.ToString(CultureInfo.InvariantCulture) + " to " + leaderboardId);
            }
        }
        _world.Post(() => completed(ok));
    }

    public void LoadPlayerCenteredScores(string leaderboardId, int rowCount, Action<LeaderboardEntry?> completed)
    {
        LeaderboardEntry? entry = null;
        if (IsSignedIn)
        {
            var outcome = _store.LoadOwn(leaderboardId, LocalUserId, out entry);
            Note(outcome, "scores were not loaded");
            if (outcome.Ok)
            {
                _lastLeaderboardId = leaderboardId;
            }
        }
        _world.Post(() => completed(entry));
    }

    public void ShowLeaderboardUI()
    {
        if (OpenScreen != null)
        {
            return;
        }
        var outcome = _store.LoadTop(_lastLeaderboardId, LocalUserId, LeaderboardScreen.RowCount, out var page);
        Note(outcome, "the leaderboard screen shows no scores");
        string? problem = null;
        if (!outcome.Ok)
        {
            problem = outcome.Failure == StoreFailure.Locked
                ? "The scores are in use by another program. Try again in a moment."
                : "The scores could not be read.";
        }
        _screen = LeaderboardScreen.Open(_world, page, problem);
        _screen.Closed += () => _screen = null;
        ScreenOpened?.Invoke(_screen);
    }

    /// <summary>A sign-in's database work, on the worker (in the call in lockstep); its answer and
    /// log lines are posted to the main thread.</summary>
    private void CheckAndAnswer(Action<bool> completed)
    {
        StoreOutcome outcome;
        try
        {
            outcome = _store.Check();
        }
        catch (Exception e)
        {
            // Whatever happens on the worker, the game gets its answer and the log its line.
            outcome = new StoreOutcome(StoreFailure.Other, e.Message);
        }
        _world.Post(() =>
        {
            bool ok = outcome.Ok;
            Note(outcome, "sign-in failed");
            if (ok)
            {
                Debug($"leaderboard: signed in as {LocalUserName} ({_store.FilePath})");
            }
            IsSignedIn = ok;
            completed(ok);
        });
    }

    private void Debug(string line)
    {
        if (_debug)
        {
            _world.Log.Line(line);
        }
    }

    /// <summary>The log lines of an outcome: one for scores moved to the side table, and one for
    /// a failure. A file set aside also signs the player out.</summary>
    private void Note(StoreOutcome outcome, string consequence)
    {
        string path = _store.FilePath;
        if (outcome.ScoresSetAside > 0)
        {
            int n = outcome.ScoresSetAside;
            _world.Log.Line($"leaderboard: {path} held {n.ToString(CultureInfo.InvariantCulture)} {(n == 1 ? "score" : "scores")} "
                + $"the game cannot have (not a whole number from 0 to 2147483647); moved {(n == 1 ? "it" : "them")} to its table {LeaderboardSchema.SideTable}");
        }
        string reason = outcome.Reason;
        switch (outcome.Failure)
        {
            case StoreFailure.None:
                break;
            case StoreFailure.Damaged or StoreFailure.Foreign:
                IsSignedIn = false;
                string what = outcome.Failure == StoreFailure.Damaged ? "is damaged" : "is not a Korvale leaderboard";
                _world.Log.Line(outcome.MovedTo is { } aside
                    ? $"leaderboard: {path} {what} ({reason}); moved it aside to {aside}; {consequence}, the next sign-in starts a fresh leaderboard"
                    : $"leaderboard: {path} {what} ({reason}) and could not be moved aside ({outcome.MoveProblem}); {consequence}");
                break;
            case StoreFailure.Locked:
                _world.Log.Line($"leaderboard: {path} is locked by another program ({reason}); {consequence}");
                break;
            default:
                _world.Log.Line($"leaderboard: cannot use {path} ({reason}); {consequence}");
                break;
        }
    }

    /// <summary>The name a profile's id is made from, cleaned as it always was (control characters
    /// only), so that a name with format characters keeps the id, and the row, it had.</summary>
    private static string IdName(string raw)
    {
        var b = new StringBuilder();
        foreach (char c in raw.Trim())
        {
            if (!char.IsControl(c) && b.Length < 32)
            {
                b.Append(c);
            }
        }
        string name = b.ToString().Trim();
        return name.Length > 0 ? name : "Player";
    }

    /// <summary>A stable id for a profile name, the same on every launch.</summary>
    internal static string IdOf(string name) =>
        "local-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name)))[..16];
}
