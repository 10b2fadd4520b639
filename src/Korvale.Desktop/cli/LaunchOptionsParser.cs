/*
 * Turns the argument list into a LaunchParse: options to run with, or an exit code with at most a
 * one-line error. The option fields are both the declarations and the keys by which values are
 * read back, so BuildCommand, the rules and ToOptions have to work on the same instances. The
 * constructor ties rules to them through Check, which stores each rule's text in _rules and adds a
 * validator that reports exactly that text. Parse builds the command, lets System.CommandLine run
 * the Parse... functions and validators, and then uses _rules to tell broken rules from bad
 * values. ToOptions is reached only when no error, help or version request has ended the parse.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Korvale.Desktop.Services;
using Korvale.Desktop.Services.Advertising;
using Korvale.Desktop.Services.Device;
using Korvale.Desktop.Services.Review;
using Korvale.Platform;

namespace Korvale.Desktop;

/// <summary>
/// Reads korvale's command line into <see cref="LaunchOptions"/>. To add an option: declare it
/// below, add it in <see cref="BuildCommand"/>, and copy its value in <see cref="ToOptions"/>;
/// a rule that ties it to other options is a validator added in the constructor. Errors, bad
/// values and broken rules alike, come back as one line naming the option (exit code 2); help
/// and version are printed to the given writer (exit code 0).
/// </summary>
public sealed class LaunchOptionsParser
{
    /// <summary>
    /// Largest side --size accepts, the limit itself included; TryParseSize tests against it and
    /// ParseSize quotes it in its error.
    /// </summary>
    private const int MaxSide = 8192;

    /// <summary>The errors of the rules between options, in the order they are reported: a bad
    /// value is reported before any of them, and help and version before a broken rule.</summary>
    private readonly List<string> _rules = new();

    /// <summary>
    /// Nullable so that a missing option can be told from a given size: ToOptions fills in the
    /// default width and height when the value is null.
    /// </summary>
    private readonly Option<(int w, int h)?> _size = new("--size")
    {
        Description = "Virtual screen size in pixels (default 720x1280)",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    private readonly Option<string?> _dataDir = new("--data-dir")
    {
        Description = "Folder for settings, log and cache (overrides the user's data folder)",
        HelpName = "DIR",
    };

    private readonly Option<bool> _headless = new("--headless")
    {
        Description = "Run without a window at a fixed 1/60 s frame time, as fast as possible",
    };

    /// <summary>
    /// With long.MaxValue as its limit, ParsePositive accepts any positive long and words its error
    /// without an upper bound.
    /// </summary>
    private readonly Option<long?> _frames = new("--frames")
    {
        Description = "Run N frames, then exit",
        HelpName = "N",
        CustomParser = r => ParsePositive(r, "--frames", long.MaxValue),
    };

    private readonly Option<string?> _screenshot = new("--screenshot")
    {
        Description = "After the last frame, write the virtual screen as PNG (needs a window)",
        HelpName = "PATH",
    };

    /// <summary>
    /// The list is one argument split at its commas by ParseRunFrames, so a space after a comma
    /// would end it. It works only as a pair with --screenshot-dir: the constructor has a rule for
    /// each direction.
    /// </summary>
    private readonly Option<int[]?> _screenshotAt = new("--screenshot-at")
    {
        Description = "Write the virtual screen as PNG after each of these frames of the session's first run, or of a replay's run (needs --screenshot-dir and a window)",
        HelpName = "F1,F2,...",
        CustomParser = ParseRunFrames,
    };

    private readonly Option<string?> _screenshotDir = new("--screenshot-dir")
    {
        Description = "With --screenshot-at: the folder for the pictures, named run-frame-NNNNNN.png",
        HelpName = "DIR",
    };

    private readonly Option<bool> _noBanner = new("--no-banner")
    {
        Description = "With --replay: draw the run without the replay's banner strips (to compare its pictures with the run's own)",
    };

    private readonly Option<int?> _replaySpeed = new("--replay-speed")
    {
        Description = "With --replay: start at 1x, 2x or 4x",
        HelpName = "1|2|4",
        CustomParser = ParseReplaySpeed,
    };

    private readonly Option<string?> _inputScript = new("--input-script")
    {
        Description = "Feed recorded finger input: lines of 'FRAME down|move|up X Y'",
        HelpName = "PATH",
    };

    private readonly Option<string?> _record = new("--record")
    {
        Description = "Also write each finished run's recording as a file into DIR",
        HelpName = "DIR",
    };

    private readonly Option<string?> _verify = new("--verify")
    {
        Description = "With --headless: replay a recording (or each one in a folder) as fast as possible and check its score (exit 0 when it matches, 1 when not, 2 when refused)",
        HelpName = "PATH",
    };

    private readonly Option<string?> _replay = new("--replay")
    {
        Description = "Show a recorded run in the window at its own pace (Esc leaves)",
        HelpName = "FILE",
    };

    /// <summary>
    /// Has no custom parser, so the library converts the text to an int and words the error itself;
    /// without the option the seed is 0.
    /// </summary>
    private readonly Option<int> _seed = new("--seed")
    {
        Description = "Seed of the game's random numbers",
        HelpName = "N",
    };

    private readonly Option<bool> _offline = new("--offline")
    {
        Description = "Treat the network as unreachable",
    };

    /// <summary>
    /// Stays null when not given, and ToOptions passes that null on, so the choice between a fixed
    /// and a real frame time is left to the reader of LaunchOptions.
    /// </summary>
    private readonly Option<float?> _frameTime = new("--frame-time")
    {
        Description = "The fixed frame time, seconds or 1/N (default: 1/60 headless, the real frame time in a window)",
        HelpName = "S",
        CustomParser = ParseFrameTime,
    };

    private readonly Option<bool> _online = new("--online")
    {
        Description = "Treat the network as reachable whatever the system reports",
    };

    /// <summary>
    /// Takes the place of the library's own version option, which BuildCommand removes; Parse reads
    /// this flag and prints the text itself, so the output goes to the caller's writer.
    /// </summary>
    private readonly Option<bool> _version = new("--version")
    {
        Description = "Print the version and exit",
    };

    private readonly Option<bool> _demo = new("--demo")
    {
        Description = "Let the built-in pilot play (attract mode; a timed session with --headless, --seconds or --report)",
    };

    private readonly Option<bool> _monkey = new("--monkey")
    {
        Description = "With --headless: random presses, drags and frame times; fails on any fault",
    };

    private readonly Option<bool> _perfect = new("--perfect-pilot")
    {
        Description = "The demo pilot steers exactly along the centre line",
    };

    private readonly Option<bool> _novice = new("--novice-pilot")
    {
        Description = "The demo pilot plays like a beginner: many short runs",
    };

    private readonly Option<double?> _seconds = new("--seconds")
    {
        Description = "With --headless or --demo: play S seconds of game time, then exit",
        HelpName = "S",
        CustomParser = ParseSeconds,
    };

    private readonly Option<string?> _report = new("--report")
    {
        Description = "With --demo: write the session's report as JSON (headless or in a window)",
        HelpName = "PATH",
    };

    private readonly Option<bool> _naturalCollections = new("--natural-collections")
    {
        Description = "With --report: take the memory samples without a full collection, so the collection counts are the runtime's own",
    };

    private readonly Option<string?> _player = new("--player")
    {
        Description = "Name of the local profile on the leaderboard",
        HelpName = "NAME",
    };

    /// <summary>
    /// The value kept is the text as typed, either the word for the local board or an address that
    /// LeaderboardServer.Parse accepted.
    /// </summary>
    private readonly Option<string?> _leaderboard = new("--leaderboard")
    {
        Description = "Use the leaderboard server at URL, and remember it; 'local' goes back to the board on this computer",
        HelpName = "URL|local",
        CustomParser = ParseLeaderboard,
    };

    private readonly Option<bool> _realTime = new("--real-time")
    {
        Description = "With --headless: pace the frames to the wall clock, as a window does (timed runs on a server)",
    };

    private readonly Option<bool> _daily = new("--daily")
    {
        Description = "With --demo: every run of the pilot plays the day's daily path",
    };

    /// <summary>
    /// Typed as a date but held as a count of days since the Unix epoch, which is the form
    /// DailyPath works with; null when not given.
    /// </summary>
    private readonly Option<int?> _day = new("--day")
    {
        Description = "The UTC date the game takes as today for the daily path (default: the system clock's)",
        HelpName = "YYYY-MM-DD",
        CustomParser = ParseDay,
    };

    private readonly Option<DesktopAdsMode> _ads = EnumOption.Create<DesktopAdsMode>("--ads", "Advertising behaviour");
    /// <summary>
    /// ToOptions turns a missing --ghost into null instead of the enum's default, so that a launch
    /// without it is not mistaken for a choice.
    /// </summary>
    private readonly Option<GhostChoice> _ghost = EnumOption.Create<GhostChoice>("--ghost", "The ghost runs race, as the menu's ghost pill sets it; remembered for later launches");

    private readonly Option<DesktopReviewMode> _review = EnumOption.Create<DesktopReviewMode>("--review", "Review prompt behaviour");

    private readonly Option<string?> _remoteConfig = new("--remote-config")
    {
        Description = "Remote settings: a JSON file or an http(s) address",
        HelpName = "PATH-or-URL",
    };

    /// <summary>
    /// Not nullable, unlike most text options here: the factory supplies the default address when
    /// the option is missing, and ParseStorePage returns the same address after an error.
    /// </summary>
    private readonly Option<string> _storePage = new("--store-page")
    {
        Description = "The store's web address for app pages, to which the package id is appended (the share link)",
        HelpName = "URL",
        DefaultValueFactory = _ => DesktopServiceOptions.DefaultStoreAppPageAddress,
        CustomParser = ParseStorePage,
    };

    /// <summary>
    /// The limit of 10,000,000 also keeps the count within an int, which the cast in ToOptions
    /// relies on; raising it past int.MaxValue would let that cast change the number.
    /// </summary>
    private readonly Option<long?> _benchFrameCost = new("--bench-frame-cost")
    {
        Description = "Measure the window's frame cost against a bare loop over N frames, then exit (needs a window)",
        HelpName = "N",
        CustomParser = r => ParsePositive(r, "--bench-frame-cost", 10_000_000),
    };

    /// <summary>
    /// Read by ParseSpeeds from one comma-separated argument. Unlike the frames of --screenshot-at,
    /// the speeds may come in any order and may repeat.
    /// </summary>
    private readonly Option<float[]?> _benchSpeeds = new("--bench-speeds")
    {
        Description = "With --bench-frame-cost --demo: measure once the run's scroll speed reaches each of these",
        HelpName = "S1,S2,...",
        CustomParser = ParseSpeeds,
    };

    private readonly Option<bool> _benchStartup = new("--bench-startup")
    {
        Description = "Print the time from the process start to the first presented frame, then exit (needs a window)",
    };

    /// <summary>
    /// Takes exactly two arguments after a single option name, the size first and the path second;
    /// the arity and AllowMultipleArgumentsPerToken together let both reach ParseExportIcon in one
    /// result.
    /// </summary>
    private readonly Option<IconExportRequest?> _exportIcon = new("--export-icon")
    {
        Description = "Write the game's icon as a SIZE x SIZE pixel PNG at PATH, then exit (needs no display)",
        HelpName = "SIZE PATH",
        Arity = new ArgumentArity(2, 2),
        AllowMultipleArgumentsPerToken = true,
        CustomParser = ParseExportIcon,
    };

    /// <summary>Adds the checks between options: each runs when its option is on the command line
    /// and reports its error as the parser reports a bad value.</summary>
    public LaunchOptionsParser()
    {
        // The order of these calls decides which error is shown when several rules are broken,
        // since Parse reports the one registered first. For example, --screenshot-at 60 --headless
        // without a folder breaks the next two rules, and the message about the window wins. Put a
        // new rule where its message should rank.
        Check(_screenshot, r => !r.GetValue(_headless), "--screenshot needs a window; it cannot be combined with --headless");
        Check(_screenshotAt, r => !r.GetValue(_headless), "--screenshot-at needs a window; it cannot be combined with --headless");
        Check(_screenshotAt, r => r.GetResult(_screenshotDir) != null, "--screenshot-at needs --screenshot-dir");
        Check(_screenshotDir, r => r.GetResult(_screenshotAt) != null, "--screenshot-dir needs --screenshot-at");
        // A flag can be typed with a value, so being on the command line does not mean it is on.
        // The rule first looks at the flag's own value, and --no-banner false passes without
        // --replay.
        Check(_noBanner, r => !r.GetValue(_noBanner) || r.GetResult(_replay) != null, "--no-banner needs --replay");
        Check(_replaySpeed, r => r.GetResult(_replay) != null, "--replay-speed needs --replay");
        Check(_benchStartup, r => !(r.GetValue(_benchStartup) && r.GetValue(_headless)), "--bench-startup needs a window; it cannot be combined with --headless");
        Check(_benchFrameCost, r => !r.GetValue(_headless), "--bench-frame-cost needs a window; it cannot be combined with --headless");
        // Either bench option satisfies the first half, because ToOptions gives --bench-startup a
        // frame count of its own; --demo is needed with both.
        Check(_benchSpeeds, r => (r.GetResult(_benchFrameCost) != null || r.GetValue(_benchStartup)) && r.GetValue(_demo), "--bench-speeds needs --bench-frame-cost and --demo");
        // Options that carry a value need no test of their own value as the flags do: the
        // validator runs because the option was given, and that is enough to require --demo.
        Check(_report, r => r.GetValue(_demo), "--report needs --demo");
        Check(_realTime, r => !r.GetValue(_realTime) || r.GetValue(_headless), "--real-time needs --headless (a window keeps the wall clock's pace already)");
        Check(_daily, r => !r.GetValue(_daily) || r.GetValue(_demo), "--daily needs --demo");
        // One rule on --online covers the pair, as it can only be broken when both flags are on
        // and --online is then present to run it.
        Check(_online, r => !(r.GetValue(_online) && r.GetValue(_offline)), "--online and --offline contradict each other");
        Check(_monkey, r => !r.GetValue(_monkey) || (r.GetValue(_headless) && !r.GetValue(_demo)), "--monkey needs --headless and cannot be combined with --demo");
        Check(_naturalCollections, r => !r.GetValue(_naturalCollections) || r.GetValue(_report) != null, "--natural-collections needs --report");
        Check(_novice, r => !r.GetValue(_novice) || (r.GetValue(_demo) && !r.GetValue(_perfect)), "--novice-pilot needs --demo and cannot be combined with --perfect-pilot");
        Check(_seconds, r => r.GetValue(_headless) || r.GetValue(_demo), "--seconds needs --headless or --demo");
        // Together with the next rule this splits the two ways to play a recording by --headless:
        // --verify requires it and --replay forbids it.
        Check(_verify, r => r.GetValue(_headless), "--verify needs --headless (--replay shows a recording in the window)");
        Check(_replay, r => !r.GetValue(_headless), "--replay needs a window; use --headless --verify to check a recording");
        Check(_replay, r => r.GetResult(_verify) == null, "--replay and --verify cannot be combined");
        Check(_replay, r => !r.GetValue(_demo) && !r.GetValue(_monkey) && r.GetResult(_inputScript) == null, "--replay plays a recording; it cannot be combined with --demo, --monkey or --input-script");
        Check(_verify, r => !r.GetValue(_demo) && !r.GetValue(_monkey) && r.GetResult(_inputScript) == null, "--verify replays a recording; it cannot be combined with --demo, --monkey or --input-script");
    }

    /// <summary>
    /// Makes a new root command on each call but adds the same option instances, so values can be
    /// read from the result through the fields. An option that is declared but not added here is
    /// not recognised on the command line.
    /// </summary>
    public RootCommand BuildCommand()
    {
        var root = new RootCommand("Korvale: drag the sprite along the winding path.");
        // Removes the library's version option, which would otherwise share the name --version
        // with _version. The loop runs backwards because RemoveAt shifts the later items down,
        // which a forward loop would step over. The library's help option stays, and Parse depends
        // on it.
        for (int i = root.Options.Count - 1; i >= 0; i--)
        {
            if (root.Options[i] is VersionOption)
            {
                root.Options.RemoveAt(i);
            }
        }
        root.Options.Add(_size);
        root.Options.Add(_dataDir);
        root.Options.Add(_headless);
        root.Options.Add(_frames);
        root.Options.Add(_screenshot);
        root.Options.Add(_screenshotAt);
        root.Options.Add(_screenshotDir);
        root.Options.Add(_noBanner);
        root.Options.Add(_replaySpeed);
        root.Options.Add(_inputScript);
        root.Options.Add(_record);
        root.Options.Add(_verify);
        root.Options.Add(_replay);
        root.Options.Add(_seed);
        root.Options.Add(_offline);
        root.Options.Add(_online);
        root.Options.Add(_frameTime);
        root.Options.Add(_version);
        root.Options.Add(_demo);
        root.Options.Add(_perfect);
        root.Options.Add(_naturalCollections);
        root.Options.Add(_novice);
        root.Options.Add(_monkey);
        root.Options.Add(_seconds);
        root.Options.Add(_report);
        root.Options.Add(_player);
        root.Options.Add(_leaderboard);
        root.Options.Add(_realTime);
        root.Options.Add(_daily);
        root.Options.Add(_day);
        root.Options.Add(_ads);
        root.Options.Add(_ghost);
        root.Options.Add(_review);
        root.Options.Add(_remoteConfig);
        root.Options.Add(_storePage);
        root.Options.Add(_benchFrameCost);
        root.Options.Add(_benchSpeeds);
        root.Options.Add(_benchStartup);
        root.Options.Add(_exportIcon);
        return root;
    }

    /// <summary>Parses the arguments; help and version text go to <paramref name="output"/>.</summary>
    public LaunchParse Parse(IReadOnlyList<string> args, TextWriter output)
    {
        var root = BuildCommand();
        var result = root.Parse(args);
        string? valueError = null;
        // Holds the lowest index in _rules among the broken rules; int.MaxValue means none, and
        // the later test against _rules.Count is then false.
        int brokenRule = int.MaxValue;
        foreach (var error in result.Errors)
        {
            // A broken rule is recognised by its exact text, the only link between a library error
            // and Check. Anything not found, such as an unknown option or a value that did not
            // convert, counts as a value error.
            int rule = _rules.IndexOf(error.Message);
            if (rule < 0)
            {
                // Keeps the first value error and drops later ones. The text may come from the
                // library and span several lines, so it is cut to one here; the rules' texts are
                // used as registered.
                valueError ??= OneLine(error.Message);
            }
            else
            {
                // The library's order of errors need not be the order of registration, so the
                // smallest index is kept: rules 5 and 2 broken in that order leave 2.
                brokenRule = Math.Min(brokenRule, rule);
            }
        }
        if (valueError != null)
        {
            return LaunchParse.Exit(ExitCodes.Usage, valueError);
        }
        // The library picks the help action when help is asked for. Invoking it prints the text,
        // with both streams sent to the caller's writer, so nothing goes straight to the console.
        if (result.Action is System.CommandLine.Help.HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return LaunchParse.Exit(ExitCodes.Ok);
        }
        // Comes before the broken rule is reported: --version --report out.json breaks the rule
        // that --report needs --demo, yet prints the version and exits with 0.
        if (result.GetValue(_version))
        {
            output.WriteLine($"korvale {BuildVersion.Text}");
            return LaunchParse.Exit(ExitCodes.Ok);
        }
        if (brokenRule < _rules.Count)
        {
            return LaunchParse.Exit(ExitCodes.Usage, _rules[brokenRule]);
        }
        return LaunchParse.Run(ToOptions(result));
    }

    /// <summary>
    /// Copies the parsed values without checking them again. It relies on Parse having returned
    /// early on any error, since reading a value that failed to convert throws.
    /// </summary>
    private LaunchOptions ToOptions(ParseResult r)
    {
        var (w, h) = r.GetValue(_size) ?? (LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight);
        long? bench = r.GetValue(_benchFrameCost);
        bool startup = r.GetValue(_benchStartup);
        // A startup measurement alone becomes a bench of one frame. A count given with
        // --bench-frame-cost is kept, so --bench-startup --bench-frame-cost 500 stays at 500.
        if (startup && bench == null)
        {
            bench = 1;
        }
        // The Implicit: false pattern fails both for a missing result and for one the library made
        // up, so the two lists become null and the replay speed 1 unless the option was really
        // typed. The order of the network choice lets --offline win, though the rule on --online
        // already stops both from getting here.
        return new LaunchOptions
        {
            Width = w,
            Height = h,
            DataDir = r.GetValue(_dataDir),
            Headless = r.GetValue(_headless),
            Frames = r.GetValue(_frames),
            ScreenshotPath = r.GetValue(_screenshot),
            ScreenshotFrames = r.GetResult(_screenshotAt) is { Implicit: false } ? r.GetValue(_screenshotAt) : null,
            ScreenshotDir = r.GetValue(_screenshotDir),
            ReplayBanner = !r.GetValue(_noBanner),
            ReplaySpeed = r.GetResult(_replaySpeed) is { Implicit: false } ? r.GetValue(_replaySpeed) ?? 1 : 1,
            InputScriptPath = r.GetValue(_inputScript),
            RecordDir = r.GetValue(_record),
            VerifyPath = r.GetValue(_verify),
            ReplayPath = r.GetValue(_replay),
            Seed = r.GetValue(_seed),
            Network = r.GetValue(_offline) ? DesktopNetworkMode.Offline
                : r.GetValue(_online) ? DesktopNetworkMode.Online
                : DesktopNetworkMode.System,
            FrameTime = r.GetValue(_frameTime),
            BenchFrameCost = bench == null ? null : (int)bench.Value,
            BenchSpeeds = r.GetResult(_benchSpeeds) is { Implicit: false } ? r.GetValue(_benchSpeeds) : null,
            BenchStartup = startup,
            ExportIcon = r.GetValue(_exportIcon),
            Demo = r.GetValue(_demo),
            PerfectPilot = r.GetValue(_perfect),
            NovicePilot = r.GetValue(_novice),
            Monkey = r.GetValue(_monkey),
            Seconds = r.GetValue(_seconds),
            ReportPath = r.GetValue(_report),
            NaturalCollections = r.GetValue(_naturalCollections),
            PlayerName = r.GetValue(_player),
            Leaderboard = r.GetValue(_leaderboard),
            RealTime = r.GetValue(_realTime),
            Daily = r.GetValue(_daily),
            Day = r.GetValue(_day),
            AdsMode = r.GetValue(_ads),
            Ghost = r.GetResult(_ghost) == null ? null : r.GetValue(_ghost),
            ReviewMode = r.GetValue(_review),
            RemoteConfig = r.GetValue(_remoteConfig),
            StorePage = r.GetValue(_storePage) ?? DesktopServiceOptions.DefaultStoreAppPageAddress,
        };
    }

    /// <summary>
    /// Registers one rule: its text takes the next place in _rules, and the validator adds the same
    /// text when allowed returns false. The condition therefore states what is permitted, not what
    /// is wrong. A text used for two rules would give both the rank of the first, because Parse
    /// looks it up with IndexOf.
    /// </summary>
    private void Check<T>(Option<T> option, Func<OptionResult, bool> allowed, string error)
    {
        _rules.Add(error);
        option.Validators.Add(r =>
        {
            // The order of the two tests matters: Converts reads the value first, and when that
            // fails the rule is skipped, so a bad value does not bring a second complaint with it.
            if (Converts<T>(r) && !allowed(r))
            {
                r.AddError(error);
            }
        });
    }

    /// <summary>Reads the option's own value before its rule is checked, so that a bad value is
    /// reported as one (a rule's error would otherwise keep the value from being read at all). A
    /// value that does not convert has recorded its error and throws.</summary>
    private static bool Converts<T>(OptionResult r)
    {
        try
        {
            // Only the reading matters, since it makes the library run the conversion or the
            // custom parser; the value is thrown away and read again in ToOptions.
            _ = r.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            // Means that the rule does not apply, not that it is broken; the conversion error is
            // already recorded and Parse reports it.
            return false;
        }
    }

    /// <summary>Reads "WxH" (also "W×H" and "WXH") with both sides from 1 to 8192.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        // Covers the early return. After a later failure the outputs may hold what was read so
        // far, as 9000x10 returns false with 9000 and 10 in them, so callers must go by the return
        // value.
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X', '×']);
        // Rejects a missing separator (-1), an empty width (0) and an empty height (last
        // position). In 720x1280 the separator is at 3, leaving 720 before it and 1280 after it.
        if (x <= 0 || x == text.Length - 1)
        {
            return false;
        }
        // NumberStyles.None allows digits only, so signs and spaces fail, and a number too large
        // for an int makes TryParse return false. Only the first separator splits the text: 1x2x3
        // leaves 2x3 as the height, which does not parse.
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= MaxSide && height is >= 1 and <= MaxSide;
    }

    private static (int, int)? ParseSize(ArgumentResult r)
    {
        // Falls back to empty text when there is no token, so the normal check fails and reports
        // its usual message instead of an index being out of range. The other Parse... functions
        // for options do the same.
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (TryParseSize(text, out int w, out int h))
        {
            return (w, h);
        }
        // The recorded error is what counts: Parse turns it into the usage exit code, and the null
        // returned after it does not reach LaunchOptions.
        r.AddError($"--size expects WxH with sides from 1 to {MaxSide} (e.g. 720x1280), not '{text}'");
        return null;
    }

    private static string? ParseLeaderboard(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The word for the local board must match exactly, case included; anything else has to be
        // accepted by LeaderboardServer.Parse, whose result serves only as a yes or no.
        if (text == Services.Online.LeaderboardServer.Local || Services.Online.LeaderboardServer.Parse(text, out _) != null)
        {
            return text;
        }
        // Calls the parser again just for its description of what it expected, which is worded
        // into the error. The typed text is cut to one line first, because a line break inside it
        // would make Parse cut off the end of the message.
        Services.Online.LeaderboardServer.Parse(text, out string? problem);
        r.AddError($"--leaderboard expects {problem} or '{Services.Online.LeaderboardServer.Local}', not '{OneLine(text)}'");
        return null;
    }

    /// <summary>A UTC date with a daily path, as its day number.</summary>
    private static int? ParseDay(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The exact format wants four, two and two digits, and impossible dates such as 30
        // February fail as well. The difference of the two day numbers counts from the Unix epoch,
        // so the day after the epoch is 1; IsPlayable then limits it to the days that have a path.
        if (DateOnly.TryParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var date)
            && Korvale.Daily.DailyPath.IsPlayable(date.DayNumber - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber))
        {
            return date.DayNumber - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;
        }
        r.AddError($"--day takes a date from {Korvale.Daily.DailyPath.DateOf(Korvale.Daily.DailyPath.FirstDay)} to {Korvale.Daily.DailyPath.DateOf(Korvale.Daily.DailyPath.LastDay)} as YYYY-MM-DD, not '{text}'");
        return null;
    }

    private static string ParseStorePage(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            && uri.Host.Length > 0)
        {
            // Returns the text as typed rather than the Uri's normalised form, as the package id
            // is appended directly to it and its ending matters.
            return text;
        }
        r.AddError($"--store-page expects an absolute http or https address (e.g. {DesktopServiceOptions.DefaultStoreAppPageAddress}), not '{text}'");
        return DesktopServiceOptions.DefaultStoreAppPageAddress;
    }

    private static IconExportRequest? ParseExportIcon(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        string path = r.Tokens.Count > 1 ? r.Tokens[1].Value : "";
        // Digits only, and the size is compared only once it has parsed. This runs before the path
        // check, so when both are bad the size is reported.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int size) || size < 1 || size > IconExportRequest.MaxSize)
        {
            r.AddError($"--export-icon expects a size from 1 to {IconExportRequest.MaxSize} pixels and a path (e.g. --export-icon 256 korvale.png), not '{text}'");
            return null;
        }
        // Catches an empty path, such as a pair of quotes with nothing between them, which still
        // counts as an argument.
        if (path.Length == 0)
        {
            r.AddError("--export-icon expects a path to write the PNG to after the size");
            return null;
        }
        return new IconExportRequest(size, path);
    }

    private static float? ParseFrameTime(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // NaN stands for text that could not be read: it fails both comparisons of the range test
        // below, so unreadable and out-of-range input share one error.
        double value = double.NaN;
        // Reads 1/60 as 1.0 / 60, about 0.0167. With 1/0 or 1/abc this branch fails, the whole
        // text is not a number either, and the value stays NaN.
        if (text.StartsWith("1/", StringComparison.Ordinal)
            && double.TryParse(text.AsSpan(2), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double n) && n > 0)
        {
            value = 1.0 / n;
        }
        else if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s))
        {
            value = s;
        }
        // Both ends are included, so 1/N works for N from 10 to 1000: 1/10 gives 0.1, while 1/5
        // gives 0.2 and is refused. The test is made on the double, before rounding to float.
        if (value is >= 1.0 / 1000 and <= 0.1)
        {
            return (float)value;
        }
        r.AddError($"--frame-time expects seconds from 0.001 to 0.1 (or 1/N), not '{text}'");
        return null;
    }

    private static double? ParseSeconds(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Zero is refused and ten million is the largest value taken. The comparisons also turn
        // away NaN and infinity, which double.TryParse can return.
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) && s > 0 && s <= 1e7)
        {
            return s;
        }
        r.AddError($"--seconds expects a positive number of seconds, not '{text}'");
        return null;
    }

    private static float[]? ParseSpeeds(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var speeds = new List<float>();
        foreach (string part in text.Split(','))
        {
            // Written as !(s > 0) because NaN fails every comparison and would slip past s <= 0;
            // the upper limit stops infinity. An empty part, as in 5,,93 or an empty argument,
            // does not parse and rejects the whole list.
            if (!float.TryParse(part, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float s) || !(s > 0) || s > 1e6f)
            {
                r.AddError($"--bench-speeds expects positive numbers separated by commas (e.g. 5,50,93), not '{text}'");
                return null;
            }
            speeds.Add(s);
        }
        return speeds.ToArray();
    }

    /// <summary>Most pictures one session takes with <c>--screenshot-at</c>.</summary>
    public const int MaxScreenshotFrames = 100;

    private static int[]? ParseRunFrames(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var frames = new List<int>();
        foreach (string part in text.Split(','))
        {
            // Frames must rise strictly, so 60,300,300 fails at the third; the count is tested
            // first so that the last item is read only when there is one. Frame 0 is allowed. The
            // length is tested before adding, so a hundred frames pass and one more fails.
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f > Korvale.Recording.Codec.RecordingLimits.MaxFrames
                || (frames.Count > 0 && f <= frames[^1]) || frames.Count == MaxScreenshotFrames)
            {
                r.AddError($"--screenshot-at expects 1 to {MaxScreenshotFrames} run frames from 0 to {Korvale.Recording.Codec.RecordingLimits.MaxFrames}, rising, separated by commas (e.g. 60,300,900), not '{text}'");
                return null;
            }
            frames.Add(f);
        }
        return frames.ToArray();
    }

    private static int? ParseReplaySpeed(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (text is "1" or "2" or "4")
        {
            // Safe to compute from one character because the pattern above admits just these three
            // texts: '4' - '0' is 4, while 04 or +2 has already been refused.
            return text[0] - '0';
        }
        r.AddError($"--replay-speed is 1, 2 or 4, not '{text}'");
        return null;
    }

    /// <summary>
    /// Shared by the options that take a count. The name is passed in only for the error text, and
    /// max is both the inclusive limit and the choice of wording.
    /// </summary>
    private static long? ParsePositive(ArgumentResult r, string name, long max)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n >= 1 && n <= max)
        {
            return n;
        }
        // An upper bound of long.MaxValue would tell the user nothing, so it is left out of the
        // message; the bench option, for instance, shows its range from 1 to 10000000.
        r.AddError(max == long.MaxValue
            ? $"{name} expects a whole number of at least 1, not '{text}'"
            : $"{name} expects a whole number from 1 to {max}, not '{text}'");
        return null;
    }

    private static string OneLine(string message)
    {
        // Cuts at whichever line break character comes first, so a Windows line ending leaves no
        // stray carriage return; text without one is only trimmed.
        int nl = message.IndexOfAny(['\r', '\n']);
        return (nl >= 0 ? message[..nl] : message).Trim();
    }
}
