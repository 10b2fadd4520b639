using System.Globalization;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Tests.Faults;
using Korvale.Desktop.Tests.Support;
using Korvale.Scoring;
using Microsoft.Data.Sqlite;

namespace Korvale.Desktop.Tests.Services;

/// <summary>
/// The best score over several launches of the whole game on one data folder, with the real
/// preference file and the real leaderboard database: a best made offline is neither lost to
/// the leaderboard's older score at the next online launch nor left off the leaderboard.
/// </summary>
[Collection(WindowTestGroup.Name)]
public sealed class BestScoreAcrossLaunchesTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string DataDir => _dir.File("data");

    /// <summary>Launches the game on the data folder and waits for the game scene and, online,
    /// for the first sign-in's answer.</summary>
    private FaultGame Launch(bool online)
    {
        var game = new FaultGame(DataDir, online);
        Assert.True(game.Until(() => game.InGame && (!online || game.Lines("Authentication successful").Length > 0), gameSeconds: 30),
            "the game scene did not start or the sign-in did not answer: " + string.Join(" | ", game.Log.TakeLast(5)));
        game.Frames(5);
        return game;
    }

    /// <summary>The clock's bookkeeping at a crash whose run scored <paramref name="score"/>.</summary>
    private static void CrashWithScore(FaultGame game, int score)
    {
        var clock = Timer_Score.instance!;
        clock.previousScore = score;
        clock.EndTimer();
        game.Frames(5);
    }

    private int PrefsFileBest()
    {
        var values = new Dictionary<string, int>();
        Assert.True(PreferenceFileFormat.TryDecode(File.ReadAllBytes(Path.Combine(DataDir, "prefs.txt")), values, out string problem), problem);
        return values.GetValueOrDefault(PreferenceKeys.highscore);
    }

    private long BoardBest()
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(DataDir, SqliteGameServices.FileName),
            Pooling = false,
            Mode = SqliteOpenMode.ReadOnly,
        }.ToString());
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT score FROM scores WHERE player_name = 'Ada'";
        return Convert.ToInt64(q.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    [Fact]
    public void An_offline_best_survives_the_next_online_launch_and_reaches_the_leaderboard()
    {
        using (var first = Launch(online: true))
        {
            CrashWithScore(first, 937);
            Assert.Single(first.Lines("Score Added in LeaderBoard"));
            first.Network.Set(false);
            CrashWithScore(first, 1068);
            Assert.Contains("highscore stored on this device:- 1068", first.Log);
            Assert.Single(first.Lines("Score Added in LeaderBoard"));
        }
        Assert.Equal(1068, PrefsFileBest());
        Assert.Equal(937, BoardBest());

        using (var second = Launch(online: true))
        {
            // The sign-in's read has answered the leaderboard's 937 by now.
            Assert.Equal(1068, second.Prefs.GetInt(PreferenceKeys.highscore, 0));
            Assert.True(second.Until(() => second.Lines("Score Added in LeaderBoard").Length > 0, gameSeconds: 5),
                "the offline best was not reported: " + string.Join(" | ", second.Log.TakeLast(8)));
            Assert.Contains("highscore not on leaderboard yet:- 1068", second.Log);
        }
        Assert.Equal(1068, PrefsFileBest());
        Assert.Equal(1068, BoardBest());

        // The same board on a machine without the preference file: the best comes back, and as
        // the two now agree nothing more is reported.
        File.Delete(Path.Combine(DataDir, "prefs.txt"));
        using (var third = Launch(online: true))
        {
            third.Frames(30);
            Assert.Equal(1068, third.Prefs.GetInt(PreferenceKeys.highscore, 0));
            Assert.Empty(third.Lines("Score Added in LeaderBoard"));
            Assert.Empty(third.Lines("highscore not on leaderboard yet"));
        }
        Assert.Equal(1068, PrefsFileBest());
        Assert.Equal(1068, BoardBest());
    }
}
