/*
 * Pins down how a command line becomes launch options, an error with exit 2, or printed help or
 * version text with exit 0. Most tests go through the Parse helper, which splits a line into
 * arguments and hands over a writer for printed text, then inspect the returned options, exit code
 * and message. The precedence is covered too: help and version come first, then bad values, then
 * broken rules between options, in a fixed order. The bad combinations also go through
 * KorvaleApp.Run to check what reaches the two output streams.
 */
using Korvale.Desktop.Services.Advertising;
using Korvale.Desktop.Services.Device;
using Korvale.Desktop.Services.Review;

namespace Korvale.Desktop.Tests.Cli;

public sealed class LaunchOptionsParserTests
{
    /// <summary>
    /// Splits at spaces and drops empty pieces, so "" means no arguments at all and a value that
    /// contains a space cannot be written here. Pass a writer to read what was printed; otherwise
    /// the text is thrown away.
    /// </summary>
    private static LaunchParse Parse(string line, StringWriter? output = null) =>
        new LaunchOptionsParser().Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), output ?? new StringWriter());

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = Parse("").Options!;
        // Compares two separate instances, so this relies on LaunchOptions having value equality.
        Assert.Equal(new LaunchOptions(), o);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
    }

    [Theory]
    [InlineData("Kim")]
    [InlineData("Kim --demo")]
    [InlineData("-x")]
    public void A_replay_window_takes_the_players_name_for_its_banner_as_given(string name)
    {
        // The arguments are given as an array because "Kim --demo" must stay one argument; Parse
        // would split it in two.
        var o = new LaunchOptionsParser().Parse(["--replay", "run.kvrec", "--data-dir", "d", "--player", name], new StringWriter()).Options;
        Assert.NotNull(o);
        Assert.Equal(("run.kvrec", name), (o.ReplayPath, o.PlayerName));
        // Would be true if the "--demo" inside the name had been read as an option of its own.
        Assert.False(o.Demo);
    }

    [Fact]
    public void Every_option_reaches_its_field()
    {
        var o = Parse("--size 540x960 --data-dir /tmp/d --frames 30 --screenshot s.png --input-script in.txt --seed 7 --offline").Options!;
        // Comparing whole objects also catches an option that changes a field it should not touch:
        // whatever is not set here must still have its default.
        Assert.Equal(new LaunchOptions
        {
            Width = 540,
            Height = 960,
            DataDir = "/tmp/d",
            Frames = 30,
            ScreenshotPath = "s.png",
            InputScriptPath = "in.txt",
            Seed = 7,
            Network = DesktopNetworkMode.Offline,
        }, o);
        Assert.True(Parse("--headless --frames 1000000").Options!.Headless);
        Assert.Equal(1f / 120f, Parse("--headless --frame-time 1/120").Options!.FrameTime);
        Assert.Equal(0.01f, Parse("--headless --frame-time 0.01").Options!.FrameTime);
        Assert.Equal(1f / 60f, Parse("--frame-time 1/60").Options!.FrameTime);
        // Null tells "not given" apart from a frame time that was asked for.
        Assert.Null(Parse("--headless").Options!.FrameTime);
        Assert.Equal(DesktopNetworkMode.Online, Parse("--online").Options!.Network);
        Assert.Equal("http://localhost:8080/s?id=", Parse("--store-page http://localhost:8080/s?id=").Options!.StorePage);
        Assert.Equal("https://korvale.example/store/apps/details?id=", Parse("").Options!.StorePage);
    }

    /// <summary>
    /// Values at the edges matter here. A size needs two positive parts, and frames start at 1.
    /// Screenshot frames must rise strictly, so 5,3 and 5,5 both fail, while frame 0 is accepted in
    /// other tests. Both web addresses need http or https and a host; the leaderboard also refuses
    /// a user name with password, and a query.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--size 720", "--size")]
    [InlineData("--size 0x100", "--size")]
    [InlineData("--size 720x1280x3", "--size")]
    [InlineData("--size", "--size")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -4", "--frames")]
    [InlineData("--frames many", "--frames")]
    [InlineData("--seed x", "--seed")]
    [InlineData("--headless --screenshot a.png", "--screenshot")]
    [InlineData("--headless --frame-time 0.5", "--frame-time")]
    [InlineData("--headless --frame-time 1/0", "--frame-time")]
    [InlineData("--frame-time 1/0", "--frame-time")]
    [InlineData("--headless --ads sometimes", "--ads")]
    [InlineData("--online --offline", "--online")]
    [InlineData("--report r.json", "--report")]
    [InlineData("--store-page korvale.example/store", "--store-page")]
    [InlineData("--store-page ftp://korvale.example/store/", "--store-page")]
    [InlineData("--store-page /tmp/store", "--store-page")]
    [InlineData("--store-page https://", "--store-page")]
    [InlineData("--leaderboard korvale.example", "--leaderboard")]
    [InlineData("--leaderboard https://ada:pw@korvale.example/", "--leaderboard")]
    [InlineData("--leaderboard https://korvale.example/?token=1", "--leaderboard")]
    [InlineData("--leaderboard ftp://korvale.example/", "--leaderboard")]
    [InlineData("--real-time", "--real-time")]
    [InlineData("--screenshot-at 5,3 --screenshot-dir d", "--screenshot-at")]
    [InlineData("--screenshot-at 5,5 --screenshot-dir d", "--screenshot-at")]
    [InlineData("--screenshot-at -1 --screenshot-dir d", "--screenshot-at")]
    [InlineData("--screenshot-at 1,,2 --screenshot-dir d", "--screenshot-at")]
    [InlineData("--screenshot-at 99999999 --screenshot-dir d", "--screenshot-at")]
    [InlineData("--replay r.kvrec --replay-speed 3", "--replay-speed")]
    public void A_bad_option_or_value_is_exit_2_with_one_line_naming_it(string line, string named)
    {
        var r = Parse(line);
        Assert.False(r.ShouldRun);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(named, r.Error);
        // The message is printed as one line behind a "korvale: " prefix, so it must not contain a
        // break itself.
        Assert.DoesNotContain('\n', r.Error!);
    }

    /// <summary>
    /// The messages are compared in full, so rewording one in the parser means changing its row
    /// here. The two rows for --report show that --headless does not stand in for --demo, and
    /// "--offline --online" shows that the message keeps its own order whatever the order typed.
    /// </summary>
    [Theory]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window; it cannot be combined with --headless")]
    [InlineData("--headless --bench-startup", "--bench-startup needs a window; it cannot be combined with --headless")]
    [InlineData("--headless --bench-frame-cost 10", "--bench-frame-cost needs a window; it cannot be combined with --headless")]
    [InlineData("--demo --bench-speeds 5", "--bench-speeds needs --bench-frame-cost and --demo")]
    [InlineData("--headless --report r.json", "--report needs --demo")]
    [InlineData("--report r.json", "--report needs --demo")]
    [InlineData("--offline --online", "--online and --offline contradict each other")]
    [InlineData("--monkey", "--monkey needs --headless and cannot be combined with --demo")]
    [InlineData("--headless --demo --monkey", "--monkey needs --headless and cannot be combined with --demo")]
    [InlineData("--seconds 5", "--seconds needs --headless or --demo")]
    [InlineData("--headless --demo --natural-collections", "--natural-collections needs --report")]
    [InlineData("--headless --screenshot-at 1 --screenshot-dir d", "--screenshot-at needs a window; it cannot be combined with --headless")]
    [InlineData("--screenshot-at 1", "--screenshot-at needs --screenshot-dir")]
    [InlineData("--screenshot-dir d", "--screenshot-dir needs --screenshot-at")]
    [InlineData("--no-banner", "--no-banner needs --replay")]
    [InlineData("--replay-speed 2", "--replay-speed needs --replay")]
    public void A_bad_combination_exits_2_with_its_message(string line, string message)
    {
        var r = Parse(line);
        Assert.False(r.ShouldRun);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal(message, r.Error);

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The same line through the program's entry point: the error must end the launch before a
        // game starts, with the text on standard error and nothing on standard output.
        Assert.Equal(ExitCodes.Usage, KorvaleApp.Run(line.Split(' '), stdout, stderr));
        Assert.Equal($"korvale: {message}", stderr.ToString().TrimEnd());
        Assert.Equal("", stdout.ToString());
    }

    /// <summary>
    /// The order typed does not decide which error is reported. In the third row three rules are
    /// broken and the screenshot rule wins, though its options come last. In the fourth, --seconds
    /// and --monkey both lack --headless, yet the --online and --offline conflict is the one named.
    /// Moving a rule in the parser can therefore break these rows.
    /// </summary>
    [Theory]
    [InlineData("--frame-time 0.5", "--frame-time expects seconds from 0.001 to 0.1 (or 1/N), not '0.5'")]
    [InlineData("--headless --screenshot a.png --frame-time bad", "--frame-time expects seconds from 0.001 to 0.1 (or 1/N), not 'bad'")]
    [InlineData("--seconds 5 --online --offline --report r.json --screenshot a.png --headless", "--screenshot needs a window; it cannot be combined with --headless")]
    [InlineData("--seconds 5 --monkey --online --offline", "--online and --offline contradict each other")]
    public void A_bad_value_comes_before_a_broken_rule_and_rules_keep_their_order(string line, string message) =>
        Assert.Equal(message, Parse(line).Error);

    /// <summary>
    /// Each line also breaks a rule that gives exit 2 on its own, so exit 0 shows that the rules
    /// were not applied.
    /// </summary>
    [Theory]
    [InlineData("--version --headless --screenshot a.png")]
    [InlineData("--help --online --offline")]
    public void Help_and_version_come_before_a_broken_rule(string line) => Assert.Equal(0, Parse(line).ExitCode);

    /// <summary>
    /// The counterpart of the refused combinations. In the row with "--headless false" and
    /// "--online false", a switch turned off must count as absent: a rule that looked at its mere
    /// presence would refuse the line. --bench-speeds passes beside --bench-startup as well as
    /// beside --bench-frame-cost, both times with --demo.
    /// </summary>
    [Theory]
    [InlineData("--headless --demo --report r.json --seconds 5 --frame-time 1/30 --online")]
    [InlineData("--headless --demo --perfect-pilot --report r.json --natural-collections")]
    [InlineData("--demo --report r.json --seconds 5 --frame-time 1/60 --online")]
    [InlineData("--bench-frame-cost 10 --demo --bench-speeds 5 --screenshot a.png")]
    [InlineData("--bench-startup --demo --bench-speeds 5")]
    [InlineData("--headless --monkey --offline")]
    [InlineData("--headless false --screenshot a.png --online false --offline")]
    [InlineData("--replay r.kvrec --no-banner --replay-speed 4 --screenshot-at 0,10 --screenshot-dir d --screenshot a.png --frames 90")]
    [InlineData("--input-script in.txt --record runs --screenshot-at 3 --screenshot-dir d")]
    public void Allowed_combinations_run(string line) => Assert.True(Parse(line).ShouldRun, Parse(line).Error);

    [Theory]
    [InlineData("", DesktopAdsMode.Normal, DesktopReviewMode.Normal)]
    [InlineData("--ads fail-load --review fail-request", DesktopAdsMode.FailLoad, DesktopReviewMode.FailRequest)]
    [InlineData("--ads fail-show --review fail-launch", DesktopAdsMode.FailShow, DesktopReviewMode.FailLaunch)]
    [InlineData("--ads normal --review normal", DesktopAdsMode.Normal, DesktopReviewMode.Normal)]
    public void Ads_and_review_modes_read_as_their_enums(string line, DesktopAdsMode ads, DesktopReviewMode review)
    {
        var o = Parse(line).Options!;
        Assert.Equal((ads, review), (o.AdsMode, o.ReviewMode));
    }

    /// <summary>
    /// The hyphenated spellings are the whole vocabulary. Plain enum parsing would let "FailLoad"
    /// and "1" through, so both are tested, as is a spelling that belongs to the other option.
    /// </summary>
    [Theory]
    [InlineData("--ads FailLoad", "--ads expects one of normal, fail-load, fail-show, not 'FailLoad'")]
    [InlineData("--ads fail-launch", "--ads expects one of normal, fail-load, fail-show, not 'fail-launch'")]
    [InlineData("--review fail-show", "--review expects one of normal, fail-request, fail-launch, not 'fail-show'")]
    [InlineData("--review 1", "--review expects one of normal, fail-request, fail-launch, not '1'")]
    public void A_mode_outside_its_spellings_is_exit_2_naming_the_option(string line, string message)
    {
        var r = Parse(line);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal(message, r.Error);
    }

    [Fact]
    public void The_help_shows_the_modes_spellings()
    {
        var output = new StringWriter();
        Parse("--help", output);
        Assert.Contains("--ads <normal|fail-load|fail-show>", output.ToString());
        Assert.Contains("--review <normal|fail-request|fail-launch>", output.ToString());
    }

    [Theory]
    [InlineData("--help", "--screenshot")]
    [InlineData("--version", "korvale 1.0.0")]
    public void Help_and_version_print_and_exit_0(string line, string printed)
    {
        var output = new StringWriter();
        var r = Parse(line, output);
        Assert.False(r.ShouldRun);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains(printed, output.ToString());
    }

    [Fact]
    public void Run_frame_pictures_and_the_replays_view_reach_their_fields()
    {
        var o = Parse("--replay r.kvrec --replay-speed 2 --no-banner --screenshot-at 0,5,900 --screenshot-dir shots").Options!;
        Assert.Equal([0, 5, 900], o.ScreenshotFrames!);
        Assert.Equal("shots", o.ScreenshotDir);
        Assert.Equal(2, o.ReplaySpeed);
        Assert.False(o.ReplayBanner);
        var plain = Parse("--replay r.kvrec").Options!;
        // Without the extra options a replay runs at speed 1 with its banner, and the frame list
        // is null rather than empty.
        Assert.Equal((1, true, null), (plain.ReplaySpeed, plain.ReplayBanner, plain.ScreenshotFrames));
    }

    [Fact]
    public void The_help_lists_every_option()
    {
        var output = new StringWriter();
        Parse("--help", output);
        var listed = ListedOptions(output.ToString());
        // Taken from the command itself, so an option added later without a line in the help fails
        // here with no change to this test.
        var options = new LaunchOptionsParser().BuildCommand().Options;
        // Assert.All passes on an empty collection, so an empty option list has to be ruled out
        // first.
        Assert.NotEmpty(options);
        Assert.All(options, o => Assert.Contains(o.Name, listed));
        Assert.Contains("--help", listed);
    }

    /// <summary>The option names in the help's left column ("  --size &lt;WxH&gt;   Virtual ...").</summary>
    private static HashSet<string> ListedOptions(string help)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (string line in help.Split('\n'))
        {
            string trimmed = line.TrimStart();
            // Keeps indented lines that begin with a dash. Headings, wrapped descriptions and
            // unindented text fall out.
            if (!trimmed.StartsWith('-') || line.Length == trimmed.Length)
            {
                continue;
            }
            // Two spaces in a row end the left column. In "--size <WxH>   Virtual ..." the gap is
            // at 12, which leaves "--size <WxH>". An option without a description has no gap, and
            // TrimEnd then also removes a carriage return.
            int gap = trimmed.IndexOf("  ", StringComparison.Ordinal);
            string column = gap >= 0 ? trimmed[..gap] : trimmed.TrimEnd();
            foreach (string alias in column.Split(", "))
            {
                // Drops the value's placeholder, so "--size <WxH>" is stored as "--size"; aliases
                // parted by a comma are stored one by one.
                names.Add(alias.Split(' ')[0]);
            }
        }
        return names;
    }

    /// <summary>
    /// The separator may be a small or capital x or the multiplication sign, and 1 is accepted for
    /// both sides.
    /// </summary>
    [Theory]
    [InlineData("720x1280", 720, 1280)]
    [InlineData("1080X1920", 1080, 1920)]
    [InlineData("1×1", 1, 1)]
    public void Sizes_read_as_width_by_height(string text, int w, int h)
    {
        Assert.True(LaunchOptionsParser.TryParseSize(text, out int pw, out int ph));
        Assert.Equal((w, h), (pw, ph));
    }
}
