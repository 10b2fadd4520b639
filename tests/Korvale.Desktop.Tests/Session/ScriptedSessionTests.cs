using System.Globalization;
using System.Text.RegularExpressions;
using Korvale.Desktop.Tests.Support;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Korvale.Desktop.Tests.Session;

/// <summary>
/// One whole session of the built korvale in a window, played by a recorded script: the intro,
/// the menu, a run that crashes, the offer accepted, the clip, the revive, a second crash, the
/// game-over screen, the leaderboard screen opened and closed, a third run and a share saved
/// to the pictures folder. Scripted sessions advance a fixed 1/60 s a frame, so the frame
/// numbers below are game time and the session plays the same on every machine.
/// </summary>
[Collection(WindowTestGroup.Name)]
public sealed partial class ScriptedSessionTests(ITestOutputHelper output) : IDisposable
{
    private const int Width = 720;
    private const int Height = 1280;
    private const int Seed = 5;
    private const string Player = "Tester";
    private const long Frames = 1430;

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [WindowFact]
    public void A_session_with_a_revive_reaches_the_leaderboard_and_saves_a_share_to_pictures()
    {
        string data = _dir.File("data");
        string script = _dir.File("session.txt");
        File.WriteAllText(script, Script().ToString());

        var r = KorvaleProcess.Run(
            ["--online", "--data-dir", data, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--player", Player,
             "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--input-script", script],
            timeoutMs: 60_000);
        string[] log = File.ReadAllLines(Path.Combine(data, "korvale.log"));
        foreach (var line in log)
        {
            output.WriteLine(line);
        }
        Assert.Equal(0, r.ExitCode);

        // The story, in order: a score reported at the first crash, the clip watched to the
        // end, the revive, a higher score at the second crash (the revived run went on from
        // the first one's score), its game-over screen, the leaderboard, the third run's game
        // over (its play press got through, so the leaderboard had closed) and the share.
        int at = -1;
        at = Next(log, at, "leaderboard: reported ");
        long first = Reported(log[at]);
        at = Next(log, at, "Korvale Ads Rewarded Ad Completed");
        at = Next(log, at, "fun called");
        at = Next(log, at, "leaderboard: reported ");
        long second = Reported(log[at]);
        at = Next(log, at, "Score Game over");
        at = Next(log, at, "Successful leaderboard open");
        at = Next(log, at, "Score Game over");
        Next(log, at, "Share result: Shared, selected app: Save to Pictures, package name: com.korvale.game");
        Assert.InRange(first, 1, long.MaxValue);
        Assert.True(second > first, $"the revived run scored {second}, not more than the first crash's {first}");
        Assert.Equal(2, log.Count(l => l.Contains("Score Added in LeaderBoard", StringComparison.Ordinal)));
        Assert.Single(log, l => l.Contains("Rewarded Ad Completed", StringComparison.Ordinal));

        // The leaderboard database keeps the best score under the player's name.
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(data, "leaderboard.db"),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        };
        using (var db = new SqliteConnection(builder.ToString()))
        {
            db.Open();
            using var query = db.CreateCommand();
            query.CommandText = "SELECT player_name, score FROM scores";
            using var rows = query.ExecuteReader();
            Assert.True(rows.Read(), "the leaderboard has no score");
            Assert.Equal(Player, rows.GetString(0));
            Assert.Equal(second, rows.GetInt64(1));
            Assert.False(rows.Read(), "the leaderboard has more than one row");
        }

        // The share image is in the cache, and "Save to Pictures" copied it unchanged.
        byte[] shared = File.ReadAllBytes(Path.Combine(data, "cache", "shared img.png"));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], shared[..4]);
        string saved = Assert.Single(Directory.GetFiles(Path.Combine(data, "pictures"), "korvale-*.png"));
        Assert.Equal(shared, File.ReadAllBytes(saved));
    }

    /// <summary>The session's input. Points come from the layouts' anchor fractions.</summary>
    private static SessionScript Script()
    {
        var s = new SessionScript(Width, Height);
        var play = s.At(0.5f, 0.19f);
        // A new run puts the player at world (0, -4.3): 128 px a unit from the screen's centre.
        var start = (x: 360, y: 1190);
        // The revive puts the player on the hit piece's respawn point: the straight first
        // piece's centre line, a little above the start.
        var revived = (x: 360, y: 1186);
        // The offer window spans 0.07..0.93 x 0.3..0.7; its yes button 0.26..0.42 and its no
        // button 0.06..0.2 of the window's height.
        var watch = s.At(0.5f, 0.3f + 0.4f * 0.34f);
        var noThanks = s.At(0.5f, 0.3f + 0.4f * 0.13f);
        var home = s.At(0.19f, 0.2825f);
        var share = s.At(0.81f, 0.2825f);
        var leaderboard = s.At(0.86f, 0.065f);
        // Above the leaderboard's panel (0.09..0.91): a click there closes the screen.
        var abovePanel = s.At(0.5f, 0.97f);
        // "Save to Pictures": 0.51..0.94 x 0.185..0.3 of the share panel (0.05..0.95 x 0.04..0.7).
        var save = s.At(0.05f + 0.9f * 0.725f, 0.04f + 0.66f * 0.2425f);
        const int edge = 240; // well past the corridor's edge, 66 px beside the centre line

        // The intro takes 150 frames and the menu's opening animation about 110 more.
        s.Tap(300, play, "play");
        s.DragSideways(330, start, edge, 6, "run 1: drag the player into the left edge (crash at about frame 354; a clip is loaded, so the offer shows)");
        s.Tap(420, watch, "Watch a clip: it plays 5 s, then the revive");
        s.DragSideways(740, revived, edge, 6, "resume and crash again before the next clip has loaded (1.5 s after the revive): no offer this time");
        s.Tap(940, home, "home, from the game-over screen (2 s after the crash)");
        s.Tap(980, leaderboard, "the leaderboard screen");
        s.Tap(1040, abovePanel, "close it");
        s.Tap(1080, play, "play again");
        s.DragSideways(1110, start, edge, 6, "run 3: crash; the clip has loaded again, so the offer shows");
        s.Tap(1190, noThanks, "No thanks: the game over");
        s.Tap(1350, share, "share from the game-over screen");
        s.Tap(1390, save, "Save to Pictures");
        Assert.True(s.LastFrame + 30 < Frames, "the session ends before the share is carried out");
        return s;
    }

    /// <summary>The index of the first log line after <paramref name="after"/> that holds the fragment.</summary>
    private static int Next(string[] log, int after, string fragment)
    {
        for (int i = after + 1; i < log.Length; i++)
        {
            if (log[i].Contains(fragment, StringComparison.Ordinal))
            {
                return i;
            }
        }
        Assert.Fail($"no log line with \"{fragment}\" after line {after + 1}");
        return -1;
    }

    private static long Reported(string line) =>
        long.Parse(ReportedScore().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"leaderboard: reported (\d+) to ")]
    private static partial Regex ReportedScore();
}
