/*
 * Takes a launch from the command line to its exit code. Run answers the one-shot commands first,
 * then checks script and display, takes the data folder's lock and opens the log. RunSessions
 * handles a replay window or loops over game sessions, since a data reset ends one and begins
 * another. RunSession builds a new World, registers services and recording sinks, and passes it to
 * RunHeadless or RunWindow. The World's service container is what the steps share, so a service
 * must be registered before a later step looks it up.
 */
using System.Runtime.InteropServices;
using Korvale.Demo;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Recording;
using Korvale.Desktop.Recording.Ghosts;
using Korvale.Desktop.Recording.Store;
using Korvale.Desktop.Recording.Watching;
using Korvale.Desktop.Services;
using Korvale.Desktop.Services.Daily;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Services.Online;
using Korvale.Desktop.Services.Settings;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Scenes;
using Raylib_cs;

namespace Korvale.Desktop;

/// <summary>
/// The executable's flow: read the command line, check what the chosen host needs, wire the
/// log, the data folder (one running copy per folder, see <see cref="DataFolderLock"/>) and the
/// services, start the game's first scene and run it headless or in a window. Returns the
/// process exit code (see <see cref="ExitCodes"/>).
/// </summary>
public static class KorvaleApp
{
    /// <summary>
    /// The steps go from cheap to lasting: whatever can end the launch early (a command, a bad
    /// script, no display) is settled before the folder, the lock and the log are touched. Problems
    /// up to there go to stderr, later ones mostly to the log.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Matches only when the flag is followed by exactly one argument; any other command line
        // goes to the parser.
        if (args is [LocalReferences.Flag, var day])
        {
            return DailyReferenceCommand.Run(day, stdout, stderr);
        }
        var parse = new LaunchOptionsParser().Parse(args, stdout);
        // Not running need not be an error: the message is printed only if there is one, and the
        // parser's exit code is returned either way.
        if (!parse.ShouldRun)
        {
            if (parse.Error != null)
            {
                stderr.WriteLine($"korvale: {parse.Error}");
            }
            return parse.ExitCode;
        }
        var options = parse.Options!;
        if (options.ExportIcon != null)
        {
            return IconExportCommand.Run(options.ExportIcon, stdout, stderr);
        }
        if (options.VerifyPath != null)
        {
            return ReplayCommand.Verify(options.VerifyPath, stdout, stderr);
        }

        // Stays null without a script, which later means live input. A script that cannot be
        // loaded ends the launch as a usage error.
        InputScript? script = null;
        if (options.InputScriptPath != null)
        {
            script = InputScriptFile.Load(options.InputScriptPath, options.Width, options.Height, out string? problem);
            if (script == null)
            {
                stderr.WriteLine($"korvale: {problem}");
                return ExitCodes.Usage;
            }
        }

        // A headless run needs no display, so it skips the check and works on a machine without
        // one.
        if (!options.Headless)
        {
            var problem = DisplayCheck.Problem();
            if (problem != null)
            {
                stderr.WriteLine($"korvale: {problem}");
                return ExitCodes.NoDisplay;
            }
        }

        var folders = DataFolders.Resolve(options.DataDir);
        // False does not stop the game: no lock is taken, the log gets no file, and settings and
        // preferences are kept in memory.
        bool haveDataDir = DataFolders.EnsureCreated(folders.DataDir);
        // A replay window writes nothing but its log, and runs beside the game on the same folder.
        using var folderLock = haveDataDir && options.ReplayPath == null ? DataFolderLock.Take(folders.DataDir) : null;
        // Before the first line: a SIGTERM from then on ends the session cleanly, and says so.
        using var stop = new StopRequest().Listen(PosixSignal.SIGTERM);
        // Not a using variable, because RunSessions takes it by ref and replaces it after a reset;
        // the finally block closes whichever log is current then. The lock is released only after
        // that, when Run returns.
        var log = new FileLog(haveDataDir ? Path.Combine(folders.DataDir, "korvale.log") : null);
        try
        {
            return RunSessions(options, script, folders, haveDataDir, folderLock, stop, ref log, stdout, stderr);
        }
        finally
        {
            log.Dispose();
        }
    }

    /// <summary>The game's sessions: one, or after "Reset all data" a fresh one on the emptied
    /// folder (the lock held throughout, so no other copy gets in between).</summary>
    private static int RunSessions(LaunchOptions options, InputScript? script, DataFolders folders, bool haveDataDir,
        DataFolderLock? folderLock, StopRequest stop, ref FileLog log, TextWriter stdout, TextWriter stderr)
    {
        // A null lock (no data folder, or a replay window) fails both this test and the next, and
        // the launch goes on.
        if (folderLock is { HeldByAnotherCopy: true })
        {
            log.Line($"korvale: another copy of korvale is running on the data folder {folders.DataDir} (it holds {folderLock.FilePath}); only one copy may use a data folder at a time, so this one exits");
            return ExitCodes.DataFolderInUse;
        }
        // Failing to lock is not fatal, unlike finding the lock held: the player can still play,
        // and the log says that other copies are not kept out.
        if (folderLock?.Problem != null)
        {
            log.Line($"korvale: could not lock the data folder with {folderLock.FilePath} ({folderLock.Problem}); going on without keeping other copies out");
        }
        string mode = options.Headless ? "headless" : "window";
        log.Line($"korvale {BuildVersion.Text} starting ({options.Width}x{options.Height}, {mode})");
        // A replay window never enters the session loop, so it builds none of the services below.
        if (options.ReplayPath != null)
        {
            return ReplayCommand.Watch(options.ReplayPath, options, log.Line, stderr);
        }

        // One turn per session. The exit code counts only for a session that ended without a
        // reset; after a reset it is dropped and the next session's is returned.
        while (true)
        {
            int exitCode = RunSession(options, script, folders, haveDataDir, stop, log, stdout, out bool reset);
            if (!reset)
            {
                return exitCode;
            }
            // Every file of the folder is closed by now but the lock: the log too, since it is deleted.
            log.Dispose();
            // The files are listed after the old log is closed and before the new one is opened,
            // so the old log is among those deleted and the new one is not. With 6 files and 1
            // failure the line reads "deleted 5 of 6".
            var files = DataReset.Find(folders.DataDir);
            var failed = DataReset.Delete(files);
            log = new FileLog(Path.Combine(folders.DataDir, "korvale.log"));
            log.Line($"korvale: reset all data: deleted {files.Count - failed.Count} of {files.Count} files in {folders.DataDir}");
            foreach (string f in failed)
            {
                log.Line($"korvale: reset all data: could not delete {f}");
            }
            // The fresh session gets no script, so the input that led to the reset is not played a
            // second time.
            script = null;
            log.Line($"korvale {BuildVersion.Text} starting again after the reset ({options.Width}x{options.Height}, window)");
        }
    }

    /// <summary>One session of the game. <paramref name="reset"/>: the player reset all data, the
    /// world is shut down and a fresh session follows.</summary>
    private static int RunSession(LaunchOptions options, InputScript? script, DataFolders folders, bool haveDataDir,
        StopRequest stop, FileLog log, TextWriter stdout, out bool reset)
    {
        // Stays false on every path except a reset that no stop request overrides.
        reset = false;
        var world = new World(options.Width, options.Height, options.Seed);
        world.Log.AddSink(log.Line);
        // Null for headless and frame-cost runs, which take no player settings; without a data
        // folder the settings live in memory for this launch.
        var settings = options.Headless || options.BenchFrameCost != null ? null
            : haveDataDir ? DesktopSettings.Open(folders.DataDir, log.Line) : DesktopSettings.InMemory();
        RegisterServices(world, folders, haveDataDir, options, log.Line);
        // The server setting is looked up in the data folder, so without one there is no
        // leaderboard server, whatever the options say.
        var server = haveDataDir ? ServerSetting.Resolve(folders.DataDir, options.Leaderboard, log.Line) : null;
        // Lockstep is set for headless, scripted and screenshot sessions; in a window, the last
        // two are also the ones RunWindow gives a fixed frame time.
        DesktopServices.Register(world, new DesktopServiceOptions
        {
            LeaderboardServer = server,
            DataDir = folders.DataDir,
            CacheDir = folders.CacheDir,
            PicturesDir = () => folders.PicturesDir,
            Network = options.Network,
            PlayerName = options.PlayerName,
            Ads = options.AdsMode,
            Review = options.ReviewMode,
            RemoteConfigSource = options.RemoteConfig,
            StoreAppPageAddress = options.StorePage,
            HasWindow = !options.Headless,
            Settings = settings,
            Lockstep = options.Headless || script != null || options.ScreenshotPath != null || options.ScreenshotFrames != null,
            Day = options.Day,
        });
        // Needs a daily service whose day is not 0; otherwise the option has no effect and the
        // game starts as usual.
        if (options.Daily && world.Services.Find<IDailyChallenge>() is { Today: not 0 } daily)
        {
            Korvale.Daily.DailyRuns.Of(world).Always(daily.Today);
        }
        // Comes after the services, because the sinks depend on which IGameServices is found.
        // Disposed when this method returns: after the world's shutdown on a reset, and before
        // RunSessions deletes the files.
        using var archives = RegisterArchives(world, options, folders, haveDataDir, log.Line);
        KorvaleGame.Register(world);
        var online = world.Services.Find<IGameServices>() as OnlineGameServices;
        // Online services hear of a run twice: through this event while it is played, and as a
        // recording sink in RegisterArchives.
        if (online != null)
        {
            world.Services.Get<Korvale.Recording.RunRecorder>().Moment += online.OnMoment;
        }

        // Null if the settings screen is of another type, and then a reset can never be seen. The
        // lambda reads Reset when RunWindow calls it, after the frames have run, not now.
        var settingsScreen = world.Services.Find<ISettingsScreen>() as DesktopSettingsScreen;
        int exitCode = options.Headless
            ? RunHeadless(world, script, options, stop, stdout)
            : RunWindow(world, script, options, stop, log.Line, stdout, settings, () => settingsScreen is { Reset: true });
        // A stop request wins over a reset: if both came, the program ends and the data is kept.
        if (stop.Reason != null)
        {
            log.Line($"korvale stopping ({stop.Reason})");
        }
        else if (settingsScreen is { Reset: true })
        {
            // Gives work on the leaderboard database up to 5 s to finish before its file is
            // deleted. Running out of time is only logged, and the reset goes on.
            if (world.Services.Find<IGameServices>() is SqliteGameServices board && !board.WaitIdle(TimeSpan.FromSeconds(5)))
            {
                log.Line("korvale: reset all data: a sign-in was still at work on the leaderboard after 5 s");
            }
            world.Shutdown();
            reset = true;
        }
        return exitCode;
    }

    /// <summary>
    /// Collects the sinks that receive finished runs, in the order they are to be served: the
    /// folder of --record files, the online services, the local store, the ghosts. Which ones are
    /// present depends on the options, the data folder and the kind of IGameServices.
    /// </summary>
    private static RunArchives RegisterArchives(World world, LaunchOptions options, DataFolders folders, bool haveDataDir, Action<string> log)
    {
        var sinks = new List<IRecordingSink>();
        if (options.RecordDir != null)
        {
            // A folder that cannot be created costs only the files: the other sinks still get the
            // runs.
            if (DataFolders.EnsureCreated(options.RecordDir))
            {
                sinks.Add(new RecordingFolder(options.RecordDir));
            }
            else
            {
                log($"recording: the folder {options.RecordDir} cannot be created; runs are not written as files");
            }
        }
        // At most one of the two casts succeeds, so games stays null in an online session, and the
        // fallbacks below then derive the local id and name from the player's name option.
        var games = world.Services.Find<IGameServices>() as SqliteGameServices;
        if (world.Services.Find<IGameServices>() is OnlineGameServices online)
        {
            sinks.Add(online);
        }
        // Three cases: no data folder, no store; SQLite services, the same database and user as
        // theirs; any other services, the database file of that name in the data folder, with the
        // user derived from the option.
        var store = !haveDataDir ? null
            : games != null ? new RecordingStore(games.DatabasePath, games.LocalUserId, games.LocalUserName, log, world.Post)
            : new RecordingStore(Path.Combine(folders.DataDir, SqliteGameServices.FileName), SqliteGameServices.LocalIdFor(options.PlayerName),
                SqliteGameServices.LocalNameFor(options.PlayerName), log, world.Post);
        if (store != null)
        {
            sinks.Add(store);
        }
        // Last, so that a run is kept before its ghost is looked for again.
        var ghosts = new DesktopGhostSource(world, store, games?.LocalUserId ?? SqliteGameServices.LocalIdFor(options.PlayerName),
            world.Services.Find<IGameServices>() as OnlineGameServices);
        world.Services.Register<IGhostSource>(ghosts);
        sinks.Add(ghosts);
        // Watching a run opens another window through a child process, which makes no sense in a
        // headless run. The store passed here may be null.
        if (!options.Headless)
        {
            RunWatching.Register(world, folders.CacheDir, store, games?.LocalUserId ?? SqliteGameServices.LocalIdFor(options.PlayerName),
                world.Services.Find<IGameServices>() as ILeaderboardScreens, ReplayLaunch.Self(), new ChildProcessStarter(), Raylib.SetWindowFocused,
                games?.LocalUserName ?? SqliteGameServices.LocalNameFor(options.PlayerName));
        }
        var archives = new RunArchives(log, sinks);
        world.Services.Register<IRunArchive>(archives);
        return archives;
    }

    /// <summary>
    /// Must run first in a session: the ghost option at its end reads back the preference store,
    /// and later steps use the same container.
    /// </summary>
    private static void RegisterServices(World world, DataFolders folders, bool haveDataDir, LaunchOptions options, Action<string> log)
    {
        world.Services.Register(options);
        world.Services.Register(folders);
        if (haveDataDir)
        {
            world.Services.Register<PreferenceStore>(new FilePreferenceStore(Path.Combine(folders.DataDir, "prefs.txt"), log));
        }
        else
        {
            log($"prefs: data folder {folders.DataDir} cannot be created; settings are kept in memory for this launch");
            world.Services.Register<PreferenceStore>(new MemoryPreferenceStore());
        }
        // Written over the stored choice, and only after the store is registered, since it is
        // fetched from the container.
        if (options.Ghost is { } ghost)
        {
            world.Services.Get<PreferenceStore>().SetInt(Scoring.PreferenceKeys.ghostChoice, (int)ghost);
        }
    }

    /// <summary>
    /// Runs one of three ways: a monkey session, a demo session measured by time, or plain frames.
    /// The first two turn their result into the exit code, the plain run returns Ok.
    /// </summary>
    private static int RunHeadless(World world, InputScript? script, LaunchOptions options, StopRequest stop, TextWriter stdout)
    {
        float frameTime = options.FrameTime ?? 1f / 60f;
        // Without a pacer the frames follow each other as fast as the machine allows, while each
        // still counts as frameTime of game time.
        var runner = new HeadlessRunner(world, script) { Stop = stop, Pacer = options.RealTime ? new RealTimePacer(frameTime) : null };
        runner.Host.FrameTime = frameTime;
        world.Services.Register<IAppLifetime>(runner.Lifetime);
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // Cancels the default end of the process, so that Ctrl+C becomes a stop request and
            // the session can end in order, with its summary printed.
            e.Cancel = true;
            stop.Request("SIGINT");
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            world.StartScene(KorvaleGame.FirstScene);
            if (options.Monkey)
            {
                world.RethrowFaults = true;
                // Null means no fault was found and gives Ok; any text is the failure, printed in
                // place of the summary, and gives Failed. It plays 120 s unless told otherwise.
                string? failure = new MonkeySession(world, runner.Host, options.Seed, ForcedFailures.Of(options)) { Stop = stop }.Watch().Run(options.Seconds ?? 120);
                stdout.WriteLine(failure ?? $"monkey: no fault in {world.Time.time:0} game seconds ({world.Time.frameCount} frames, seed {options.Seed})");
                return failure == null ? ExitCodes.Ok : ExitCodes.Failed;
            }
            if (options.Demo)
            {
                DemoPilot.Attach(world, options.Pilot);
            }
            // A demo with a frame count does not come here: its pilot is attached, but the frames
            // are run by the plain runner below and no demo report is made.
            if (options.Demo && options.Frames == null)
            {
                var session = new DemoSession(world, runner.Step) { Stop = stop, NaturalCollections = options.NaturalCollections };
                return Finish(session.Run(options.Seconds ?? 600), options, stdout);
            }
            // Seconds win when both limits are given; Frames is then not looked at.
            stdout.WriteLine(options.Seconds is double s ? runner.RunSeconds(s) : runner.Run(options.Frames));
        }
        finally
        {
            // The console's event is static, so a handler left on it would outlive the run and
            // keep its stop request alive.
            Console.CancelKeyPress -= onCancel;
        }
        return ExitCodes.Ok;
    }

    /// <summary>Prints a demo session's line, writes its report when asked; exits 1 when it logged an error.</summary>
    private static int Finish(DemoReport report, LaunchOptions options, TextWriter stdout)
    {
        stdout.WriteLine(HeadlessRunner.Summary(report.Frames, report.WallSeconds)
            + $", {report.Runs} runs, {report.Crashes} crashes, {report.Revives} revives, best {report.BestScore}, errors {report.Errors}");
        if (options.ReportPath != null)
        {
            DemoSession.Write(report, options.ReportPath);
        }
        // Only logged errors fail a demo; crashes are part of play and are just printed.
        return report.Errors == 0 ? ExitCodes.Ok : ExitCodes.Failed;
    }

    /// <summary>
    /// Like RunHeadless, picks one way to run: the frame-cost bench, a measured demo session, or
    /// the ordinary loop, which alone takes screenshots and can hand its window to the session
    /// after a reset.
    /// </summary>
    private static int RunWindow(World world, InputScript? script, LaunchOptions options, StopRequest stop, Action<string> log, TextWriter stdout,
        DesktopSettings? settings, Func<bool> resetting)
    {
        // The bench runs without audio and without vsync, which would hold each frame back to the
        // display's rate and hide its cost. A fixed frame time turns vsync off too.
        bool bench = options.BenchFrameCost != null;
        using var host = new WindowHost(world, log, vsync: !bench && options.FrameTime == null, withAudio: !bench, settings) { Script = script, Stop = stop };
        host.FixedFrameTime = options.FrameTime;
        if (script != null || options.ScreenshotPath != null || options.ScreenshotFrames != null)
        {
            // Scripted and screenshot sessions are reproducible: the same frames as headless.
            host.FixedFrameTime ??= 1f / 60f;
        }
        world.Services.Register<IAppLifetime>(host.Lifetime);
        world.StartScene(KorvaleGame.FirstScene);
        if (options.Demo)
        {
            DemoPilot.Attach(world, options.Pilot);
        }
        if (bench)
        {
            stdout.WriteLine(FrameCostBench.Run(host, options.BenchFrameCost!.Value));
            return ExitCodes.Ok;
        }
        // A windowed demo is measured only if a duration or a report is asked for. With a report
        // but no duration it has no time limit, and closing the window ends it. Otherwise the
        // pilot just plays in the ordinary loop below.
        if (options.Demo && options.Frames == null && (options.Seconds != null || options.ReportPath != null))
        {
            var session = new DemoSession(world, host.Step)
            {
                Renderer = host.Renderer.Memory,
                Closed = () => host.CloseRequested,
                NaturalCollections = options.NaturalCollections,
            };
            return Finish(session.Run(options.Seconds ?? double.PositiveInfinity), options, stdout);
        }
        // Relies on ScreenshotDir being set whenever ScreenshotFrames is.
        var shots = options.ScreenshotFrames == null ? null
            : new RunFrameShots(world, options.ScreenshotFrames, options.ScreenshotDir!, host.SaveScreenshot, log);
        // Has to be set before Run, which plays the whole session and returns only at its end.
        host.AfterFrame = shots == null ? null : shots.AfterFrame;
        host.Run(options.Frames);
        // A failure here returns at once, so neither the window is kept nor the final screenshot
        // taken.
        if (shots != null && !shots.Finish())
        {
            return ExitCodes.Failed;
        }
        // The session after a reset goes on in the same window.
        host.KeepWindowOpen = resetting();
        if (options.ScreenshotPath != null)
        {
            // Taken after the loop has ended but while the host still lives, so it shows the
            // session's end. These exceptions are logged and become the exit code Failed; others
            // go up to the caller.
            try
            {
                host.SaveScreenshot(options.ScreenshotPath);
                log($"screenshot: wrote {options.ScreenshotPath}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
            {
                log($"screenshot: could not write {options.ScreenshotPath}: {e.Message}");
                return ExitCodes.Failed;
            }
        }
        return ExitCodes.Ok;
    }
}
