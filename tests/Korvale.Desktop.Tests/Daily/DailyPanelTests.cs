using Korvale.Daily;
using Korvale.Desktop.Tests.Support;
using Korvale.Recording.Codec;
using Microsoft.Data.Sqlite;

namespace Korvale.Desktop.Tests.Daily;

/// <summary>
/// The daily path through the built game, headless, on the board of this computer: the DAILY
/// pill and the panel's Play start a run on the day's path; its score becomes the day's best in
/// <c>daily.txt</c> and nothing of it reaches the all-time best or the local all-time board,
/// where a plain run's score goes as before.
/// </summary>
public sealed class DailyPanelTests : IDisposable
{
    private const int Day = 20_812;

    /// <summary>DAILY, Play, a finger held on the player until the game over (no clip loads, so no
    /// revive is offered), home.</summary>
    private const string DailyScript = """
        277 down 459.4 394.9
        280 up 459.4 394.9
        300 down 360 958.2
        303 up 360 958.2
        322 down 360 1190.4
        700 up 360 1190.4
        1000 down 136.8 918.4
        1003 up 136.8 918.4
        """;

    /// <summary>The menu's own play button instead, the same finger.</summary>
    private const string PlainScript = """
        277 down 360 1036.8
        280 up 360 1036.8
        298 down 360 1190.4
        700 up 360 1190.4
        1000 down 136.8 918.4
        1003 up 136.8 918.4
        """;

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private KorvaleProcess.Result Play(string script, string data)
    {
        string path = _dir.File(Guid.NewGuid().ToString("N")[..8] + ".txt");
        File.WriteAllText(path, script);
        return KorvaleProcess.Run(["--headless", "--online", "--ads", "fail-load", "--seed", "1", "--player", "Kim", "--day", "2026-12-25", "--frames", "1100",
            "--input-script", path, "--data-dir", data, "--record", Path.Combine(data, "recs")]);
    }

    [Fact]
    public void The_pill_plays_the_days_path_and_its_score_counts_for_the_day_only()
    {
        string data = _dir.File("daily");
        var r = Play(DailyScript, data);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, "recs")));
        var header = RecordingCodec.ReadHeader(File.ReadAllBytes(file));
        Assert.Equal((Day, DailyPath.Seed(Day)), (header.Start.Day, header.Start.Seed));
        string[] daily = File.ReadAllLines(Path.Combine(data, "daily.txt"));
        Assert.Equal("korvale-daily 1", daily[0]);
        Assert.Equal($"{Day} {header.Outcome.Score} Kim", Assert.Single(daily[1..]));
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(data, "prefs.txt")), l => l.StartsWith("highscore=", StringComparison.Ordinal));
        Assert.Equal(0, Scores(data));

        // The same finger on the plain path: the all-time best and board get it, daily.txt does not change.
        string plain = _dir.File("plain");
        var p = Play(PlainScript, plain);
        Assert.True(p.ExitCode == 0, p.Stderr);
        var plainHeader = RecordingCodec.ReadHeader(File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.Combine(plain, "recs")))));
        Assert.Equal(0, plainHeader.Start.Day);
        Assert.False(DailyPath.IsDaySeed(plainHeader.Start.Seed));
        Assert.Contains($"highscore={plainHeader.Outcome.Score}", File.ReadAllLines(Path.Combine(plain, "prefs.txt")));
        Assert.Equal(1, Scores(plain));
        Assert.False(File.Exists(Path.Combine(plain, "daily.txt")));
    }

    private static long Scores(string data)
    {
        string db = Path.Combine(data, "leaderboard.db");
        if (!File.Exists(db))
        {
            return 0;
        }
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT COUNT(*) FROM scores WHERE score > 0";
        return (long)q.ExecuteScalar()!;
    }
}
