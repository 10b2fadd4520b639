/*
 * Puts a file or folder in the game's way, runs the game, then checks the log lines, what is left
 * on disk and that play continues. Two tests launch a demo session through DemoRun, one starts the
 * built program directly, and two drive a FaultGame in this process where they need to click or
 * look at live objects. Preference files are encoded and decoded with PreferenceFileFormat, the
 * game's own codec. The data folder is a path inside a temporary folder that Dispose removes, and
 * it does not exist until a test or the game creates it.
 */
using Korvale.Desktop.Platform;
using Korvale.Desktop.Tests.Support;
using Korvale.Engine;
using Korvale.GameOver;
using Korvale.Run;

namespace Korvale.Desktop.Tests.Faults;

/// <summary>
/// The game's files when something is wrong with them: a damaged preference file, a data folder
/// that cannot be made, a cache folder that cannot be written, and stored values the game never
/// writes. Each keeps the game running, keeps what can be kept, and says so in one log line.
/// </summary>
[Collection(WindowTestGroup.Name)]
public sealed class FileFaultTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string DataDir => _dir.File("data");

    /// <summary>
    /// Encodes with the product's own format, so the file is valid until a test damages it on
    /// purpose. A key given twice throws in ToDictionary.
    /// </summary>
    private static byte[] Prefs(params (string key, int value)[] values) =>
        PreferenceFileFormat.Encode(values.ToDictionary(v => v.key, v => v.value));

    /// <summary>
    /// Fails the test when the file does not decode, so reading a value back also proves that the
    /// game left a well-formed file.
    /// </summary>
    private static Dictionary<string, int> ReadPrefs(string file)
    {
        var values = new Dictionary<string, int>();
        Assert.True(PreferenceFileFormat.TryDecode(File.ReadAllBytes(file), values, out string problem), $"{file} {problem}");
        return values;
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("cut short")]
    [InlineData("altered by hand")]
    [InlineData("empty")]
    [InlineData("a folder")]
    public void A_damaged_preference_file_is_set_aside_and_the_game_starts_with_defaults(string damage)
    {
        Directory.CreateDirectory(DataDir);
        string prefs = Path.Combine(DataDir, "prefs.txt");
        byte[] good = Prefs(("audioState", 0), ("highscore", 900), ("themeCounter", 3));
        // Null stands for the folder case, where no bytes can be written. The cut drops the last
        // five bytes of a valid file, and the empty case is a file of zero length.
        byte[]? bytes = damage switch
        {
            "random bytes" => RandomBytes(300),
            "cut short" => good[..^5],
            "altered by hand" => AlterDigit(good),
            "empty" => [],
            _ => null,
        };
        if (bytes != null)
        {
            File.WriteAllBytes(prefs, bytes);
        }
        else
        {
            // A folder named prefs.txt cannot be read as a file at all. The file inside it shows
            // later that the folder was moved with its contents.
            Directory.CreateDirectory(prefs);
            File.WriteAllText(Path.Combine(prefs, "inside.txt"), "kept");
        }

        var run = DemoRun.Play(DataDir, _dir.Path, 60, "--online");

        Assert.True(run.ExitCode == 0 && run.Report.Errors == 0 && run.Report.Runs >= 1, run.Describe());
        string line = Assert.Single(run.Lines, l => l.StartsWith("prefs: ", StringComparison.Ordinal));
        Assert.Contains("moved it aside to", line, StringComparison.Ordinal);
        Assert.Contains("starting with default settings", line, StringComparison.Ordinal);
        // Exactly one entry must match. GetFileSystemEntries is used because the thing set aside
        // may be a folder, which GetFiles would miss.
        string aside = Assert.Single(Directory.GetFileSystemEntries(DataDir, "prefs.txt.damaged-*"));
        Assert.Contains(aside, line, StringComparison.Ordinal);
        if (bytes != null)
        {
            Assert.Equal(bytes, File.ReadAllBytes(aside));
        }
        else
        {
            Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        }
        // The good file held theme 3 and sound 0, so reading 1 for both shows that defaults were
        // written and nothing was salvaged from the damaged bytes.
        var now = ReadPrefs(prefs);
        Assert.Equal(1, now["themeCounter"]);
        Assert.Equal(1, now["audioState"]);
    }

    [Fact]
    public void A_file_where_the_data_folder_should_be_keeps_settings_in_memory_and_the_demo_runs()
    {
        // A plain file at this path makes creating the folder fail on any platform and under any
        // account, which permission bits would not.
        File.WriteAllText(DataDir, "a file, not a folder");

        var run = DemoRun.Play(DataDir, _dir.Path, 120, "--online");

        Assert.True(run.ExitCode == 0 && run.Report.Errors == 0, run.Describe());
        Assert.True(run.Report.Runs >= 1 && run.Report.Crashes >= 1, run.Describe());
        Assert.True(run.Report.BestScore > 0, "the best score should be kept in memory");
        string line = Assert.Single(run.Lines, l => l.StartsWith("prefs: ", StringComparison.Ordinal));
        Assert.Equal($"prefs: data folder {DataDir} cannot be created; settings are kept in memory for this launch", line);
        Assert.Equal("a file, not a folder", File.ReadAllText(DataDir));
        // Sign-in fails too, since the leaderboard database belongs in the same folder.
        Assert.NotEmpty(run.With("Authentication failed"));
    }

    [Fact]
    public void An_unwritable_cache_folder_fails_the_share_with_one_line_and_the_game_goes_on()
    {
        string cache = _dir.File("cache");
        // The share image would go inside this path, so writing it must fail while the path is a
        // file.
        File.WriteAllText(cache, "a file, not a folder");
        using var game = new FaultGame(online: false, services: o => o with { CacheDir = cache });
        var pilot = game.Fly();
        Assert.True(game.Until(() => PlayerMovement.playerDie, gameSeconds: 300), "the pilot never crashed");
        game.Frames(1);
        // The pilot is stopped so that it does not leave the game over screen and start a run
        // before Share is clicked.
        pilot.enabled = false;
        Assert.True(game.Until(() => game.GameOverShown, gameSeconds: 5));

        Click(game, "Share");
        game.Frames(3);

        string line = Assert.Single(game.Lines("share image not written"));
        Assert.Contains(Path.Combine(cache, GameOverController.ShareFileName), line, StringComparison.Ordinal);
        Assert.Equal("a file, not a folder", File.ReadAllText(cache));
        Assert.True(game.GameOverShown);
        // Counted before the pilot is switched on again, so the wait below needs a newly started
        // run and cannot be met by the one that crashed.
        int runs = pilot.RunsStarted;
        pilot.enabled = true;
        Assert.True(game.Until(() => pilot.RunsStarted > runs && FaultGame.RunIsLive, gameSeconds: 30), "no run after the failed share");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_stored_theme_outside_one_to_three_opens_as_theme_one_and_keeps_the_rest(int stored)
    {
        Directory.CreateDirectory(DataDir);
        string prefs = Path.Combine(DataDir, "prefs.txt");
        // Sound 0 and best 4321 both differ from a fresh start, so finding them afterwards shows
        // that the theme alone was replaced.
        File.WriteAllBytes(prefs, Prefs(("audioState", 0), ("highscore", 4321), ("themeCounter", stored)));

        var r = KorvaleProcess.Run(["--headless", "--frames", "400", "--data-dir", DataDir], timeoutMs: 30_000);

        Assert.Equal(0, r.ExitCode);
        // A value out of range is not file damage: the file decodes, so nothing is set aside and
        // no line is logged.
        Assert.DoesNotContain(r.StderrLines, l => l.StartsWith("prefs: ", StringComparison.Ordinal));
        var now = ReadPrefs(prefs);
        Assert.Equal(1, now["themeCounter"]);
        Assert.Equal(0, now["audioState"]);
        Assert.Equal(4321, now["highscore"]);
    }

    [Fact]
    public void A_stored_sound_setting_of_seven_counts_as_on()
    {
        Directory.CreateDirectory(DataDir);
        string prefs = Path.Combine(DataDir, "prefs.txt");
        // Seven is neither of the usual 0 and 1. The theme is a valid 2, which must still be 2 in
        // the file at the end.
        File.WriteAllBytes(prefs, Prefs(("audioState", 7), ("themeCounter", 2)));
        using var game = new FaultGame(folder: DataDir);

        Assert.True(game.Until(() => game.InGame, gameSeconds: 5));
        Assert.True(game.Canvas.isSoundPlay);
        game.Fly();
        Assert.True(game.Until(() => FaultGame.RunIsLive, gameSeconds: 30));
        Assert.True(game.Canvas.sound.isPlaying, "the music should start with the run");
        Assert.DoesNotContain(game.Log, l => l.StartsWith("prefs: ", StringComparison.Ordinal));
        Assert.Equal(2, ReadPrefs(prefs)["themeCounter"]);
    }

    /// <summary>
    /// Clicks the middle of the object's output rectangle: corners (10, 20) and (30, 60) give (20,
    /// 40). Down and up are pushed with a frame between them, so the game handles them in separate
    /// frames. An unknown name throws.
    /// </summary>
    private static void Click(FaultGame game, string name)
    {
        var target = game.World.FindObject(name) ?? throw new InvalidOperationException($"no object {name}");
        var (min, max) = target.rectTransform.OutputCorners();
        var at = (min + max) / 2f;
        game.World.Input.Push(new PointerEvent(0, PointerEventKind.Down, at));
        game.Frames(1);
        game.World.Input.Push(new PointerEvent(0, PointerEventKind.Up, at));
        game.Frames(1);
    }

    private static byte[] RandomBytes(int n)
    {
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        var b = new byte[n];
        new Random(11).NextBytes(b);
        return b;
    }

    /// <summary>
    /// Changes the first '9' byte to '8' in a copy. The length stays the same, so the damage can be
    /// noticed from the content alone. With no '9' in the input the index would be -1 and the write
    /// would throw; the stored best of 900 is there to supply one.
    /// </summary>
    private static byte[] AlterDigit(byte[] good)
    {
        var b = (byte[])good.Clone();
        int at = Array.IndexOf(b, (byte)'9');
        b[at] = (byte)'8';
        return b;
    }
}
