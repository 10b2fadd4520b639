using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Desktop.Services.Leaderboard;

/// <summary>
/// The desktop's game-services client: the leaderboards are kept in <c>leaderboard.db</c> (SQLite,
/// see <see cref="LeaderboardStore"/>) in the data folder, and the player is the local profile.
/// Signing in succeeds when that database opens and passes its check; it fails when the folder
/// is missing, another program holds it locked, or the file is damaged; a damaged file is moved
/// aside (one log line) and the next sign-in starts a fresh one. Every answer reaches its handler
/// on the next frame through the world's posted actions, never inside the call; the database
/// work itself is done in the call, on the main thread, and is bounded by the store's busy timeout.
/// </summary>
public sealed class SqliteGameServices : IGameServices
{
    public const string FileName = "leaderboard.db";

    private readonly World _world;
    private readonly LeaderboardStore _store;
    private string? _lastLeaderboardId;
    private bool _debug;
    private LeaderboardScreen? _screen;

    public SqliteGameServices(World world, string dataDir, string? playerName)
    {
        _world = world;
        _store = new LeaderboardStore(Path.Combine(dataDir, FileName));
        LocalUserName = ProfileName(playerName ?? Environment.UserName);
        LocalUserId = IdOf(LocalUserName);
    }

    public string DatabasePath => _store.FilePath;

    public bool IsSignedIn { get; private set; }

    public string LocalUserName { get; }

    public string LocalUserId { get; }

    public bool LocalUserIsUnderage => false;

    /// <summary>The leaderboard screen while it is shown.</summary>
    public LeaderboardScreen? OpenScreen => _screen is { IsOpen: true } s ? s : null;

    public void Initialize() { }

    public void SetDebugLogging(bool on) => _debug = on;

    public void Activate() { }

    public void SignIn(Action<bool> completed)
    {
        var failure = _store.Check();
        bool ok = failure == StoreFailure.None;
        if (ok)
        {
            Debug($"leaderboard: signed in as {LocalUserName} ({_store.FilePath})");
        }
        else
        {
            Trouble(failure, "sign-in failed");
        }
        _world.Post(() =>
        {
            IsSignedIn = ok;
            completed(ok);
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        bool ok = false;
        if (!IsSignedIn)
        {
            _world.Log.Line("leaderboard: a score was reported while no player is signed in; not stored");
        }
        else
        {
            var failure = _store.Report(leaderboardId, LocalUserId, LocalUserName, score);
            ok = failure == StoreFailure.None;
            if (ok)
            {
                _lastLeaderboardId = leaderboardId;
                Debug("leaderboard: reported " + score.ToString(CultureInfo.InvariantCulture) + " to " + leaderboardId);
            }
            else
            {
                Trouble(failure, "the score was not stored");
            }
        }
        _world.Post(() => completed(ok));
    }

    public void LoadPlayerCenteredScores(string leaderboardId, int rowCount, Action<LeaderboardEntry?> completed)
    {
        LeaderboardEntry? entry = null;
        if (IsSignedIn)
        {
            var failure = _store.LoadOwn(leaderboardId, LocalUserId, out entry);
            if (failure != StoreFailure.None)
            {
                Trouble(failure, "scores were not loaded");
            }
            else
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
        var failure = _store.LoadTop(_lastLeaderboardId, LocalUserId, LeaderboardScreen.RowCount, out var page);
        string? problem = null;
        if (failure != StoreFailure.None)
        {
            Trouble(failure, "the leaderboard screen shows no scores");
            problem = failure == StoreFailure.Locked
                ? "The scores are in use by another program. Try again in a moment."
                : "The scores could not be read.";
        }
        _screen = LeaderboardScreen.Open(_world, page, problem);
        _screen.Closed += () => _screen = null;
    }

    private void Debug(string line)
    {
        if (_debug)
        {
            _world.Log.Line(line);
        }
    }

    /// <summary>One log line for a failure; a damaged file is moved aside and the player signed out.</summary>
    private void Trouble(StoreFailure failure, string consequence)
    {
        string path = _store.FilePath;
        string reason = _store.LastError;
        switch (failure)
        {
            case StoreFailure.Damaged:
                IsSignedIn = false;
                string? aside = _store.SetAside(out string? problem);
                _world.Log.Line(aside != null
                    ? $"leaderboard: {path} is damaged ({reason}); moved it aside to {aside}; {consequence}, the next sign-in starts a fresh leaderboard"
                    : $"leaderboard: {path} is damaged ({reason}) and could not be moved aside ({problem}); {consequence}");
                break;
            case StoreFailure.Locked:
                _world.Log.Line($"leaderboard: {path} is locked by another program ({reason}); {consequence}");
                break;
            default:
                _world.Log.Line($"leaderboard: cannot use {path} ({reason}); {consequence}");
                break;
        }
    }

    /// <summary>A readable profile name: no control characters, at most 32 characters.</summary>
    internal static string ProfileName(string raw)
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
