using System.Diagnostics;
using System.Globalization;
using System.Text;
using Korvale.Desktop.Rendering;
using Korvale.Engine;
using Korvale.Run;
using Korvale.UI;
using Raylib_cs;

namespace Korvale.Desktop;

/// <summary>
/// Measures what a frame of the game costs in the window beside a bare clear-and-present loop,
/// in the same process and window, in alternating rounds so both see the same machine load.
/// Run with VSync off (the caller opens the window that way). Every frame advances the game a
/// fixed 1/60 s, as on a 60 Hz display.
///
/// The game is first brought, undrawn and as fast as it goes, to the phase to measure: the idle
/// main menu, or with <c>--demo</c> a live run of the pilot; with <c>--bench-speeds</c> the run is
/// measured again each time its scroll speed has reached the next value (use the perfect pilot,
/// which keeps one run going). Each round runs, in turn, bare frames; one game frame recorded
/// (<see cref="FrameDrawList"/>) and then drawn again and again by a bare loop from its record,
/// as a minimal raylib program drawing the same content would; game frames; game frames with the
/// still layer off (<see cref="StillLayerCache"/>); game frames with every picture drawn whole
/// (its full rectangle, as before meshes and crops, the background cleared beneath, and no still
/// layer) and frames stepped undrawn (the update alone); the figures are
/// the medians over the rounds, the ratios taken round by round, so a burst of load on a shared
/// machine moves one round, not the result.
/// With <c>--bench-startup</c> it only reports the start-up (<see cref="StartupProbe"/>).
/// </summary>
public static class FrameCostBench
{
    private const int Rounds = 16;
    private const int WarmFrames = 30;
    private const float Dt = 1f / 60f;

    public static string Run(WindowHost host, int frames)
    {
        var options = host.World.Services.Find<LaunchOptions>() ?? new LaunchOptions();
        if (options.BenchStartup)
        {
            return StartupProbe.Measure(host);
        }
        host.FixedFrameTime = Dt;
        var world = host.World;
        var lines = new StringBuilder();
        if (!options.Demo)
        {
            string? problem = FastForward(world, MenuIsIdle, 60);
            lines.Append(problem ?? Measure(host, frames, "main menu", watchRun: false));
            return lines.ToString();
        }

        string? notLive = FastForward(world, RunIsLive, 120);
        if (notLive != null || options.BenchSpeeds == null)
        {
            return notLive ?? Measure(host, frames, "live run", watchRun: true);
        }
        foreach (float speed in options.BenchSpeeds)
        {
            string? problem = FastForward(world, () => RunIsLive() && Speed() >= speed, 20_000);
            if (problem != null)
            {
                lines.Append(Line($"speed {speed:0.#} not reached: {problem}, at speed {Speed():0.0}"));
                break;
            }
            lines.Append(Measure(host, frames, Line($"live run at speed {Speed():0.0}"), watchRun: true)).Append('\n');
        }
        return lines.ToString().TrimEnd('\n');
    }

    private static string Measure(WindowHost host, int frames, string phase, bool watchRun)
    {
        var world = host.World;
        var ctx = host.Renderer.Context;
        int perRound = Math.Max(1, frames / Rounds);
        var recorded = new FrameDrawList();
        Bare(WarmFrames);
        Record(host, recorded);
        Replay(host, recorded, WarmFrames);
        for (int i = 0; i < WarmFrames; i++)
        {
            host.Step();
        }
        ctx.WholePictures = true;
        for (int i = 0; i < WarmFrames; i++)
        {
            host.Step();
        }
        ctx.WholePictures = false;
        var bare = new double[Rounds];
        var game = new double[Rounds];
        var whole = new double[Rounds];
        var update = new double[Rounds];
        var unkept = new double[Rounds];
        var unkeptCpu = new double[Rounds];
        var replay = new double[Rounds];
        var replayCpu = new double[Rounds];
        var bareCpu = new double[Rounds];
        var gameCpu = new double[Rounds];
        var wholeCpu = new double[Rounds];
        long live = 0;
        float speedAtStart = Speed();
        long kept = host.Renderer.Still.FramesFromCache, rebuilds = host.Renderer.Still.Rebuilds;
        for (int r = 0; r < Rounds; r++)
        {
            var cpu = CpuMs();
            var clock = Stopwatch.StartNew();
            Bare(perRound);
            bare[r] = clock.Elapsed.TotalMilliseconds / perRound;
            bareCpu[r] = (CpuMs() - cpu) / perRound;
            // The frame recorded here is drawn again at once, before any texture it names can go.
            live += Record(host, recorded);
            cpu = CpuMs();
            clock.Restart();
            Replay(host, recorded, perRound);
            replay[r] = clock.Elapsed.TotalMilliseconds / perRound;
            replayCpu[r] = (CpuMs() - cpu) / perRound;
            cpu = CpuMs();
            live += Game(host, perRound, ref game[r]);
            gameCpu[r] = (CpuMs() - cpu) / perRound;
            host.Renderer.Still.Enabled = false;
            cpu = CpuMs();
            live += Game(host, perRound, ref unkept[r]);
            unkeptCpu[r] = (CpuMs() - cpu) / perRound;
            host.Renderer.Still.Enabled = true;
            ctx.WholePictures = true;
            cpu = CpuMs();
            live += Game(host, perRound, ref whole[r]);
            wholeCpu[r] = (CpuMs() - cpu) / perRound;
            ctx.WholePictures = false;
            var drawer = world.Drawer;
            world.Drawer = null;
            clock.Restart();
            for (int i = 0; i < perRound; i++)
            {
                world.Step(Dt);
            }
            update[r] = clock.Elapsed.TotalMilliseconds / perRound;
            world.Drawer = drawer;
        }
        long total = (long)perRound * Rounds;
        double bareMs = Median(bare), gameMs = Median(game), wholeMs = Median(whole), updateMs = Median(update);
        double ratio = Median(Ratios(game, bare)), wholeRatio = Median(Ratios(whole, bare));
        kept = host.Renderer.Still.FramesFromCache - kept;
        rebuilds = host.Renderer.Still.Rebuilds - rebuilds;
        string liveNote = watchRun ? Line($", live in {live} of {3 * total + Rounds} drawn frames, speed {speedAtStart:0.0} to {Speed():0.0}") : "";
        string keptNote = Line($"; still layer kept: {kept} of {total + Rounds} game frames drawn over it, kept anew {rebuilds} times; game with it off {Median(unkept):0.000} ms, ratio {Median(Ratios(unkept, bare)):0.00}, processor time {Median(unkeptCpu):0.000} ms, ratio {Median(Ratios(unkeptCpu, bareCpu)):0.00}");
        string replayNote = Line($"; the same frame drawn again by a bare loop from its recorded draws ({recorded.Segments} batches, {recorded.Draws} draws, {recorded.Vertices} vertices{(recorded.MostDrawsInABatch >= DrawListRecorder.BatchDrawLimit ? ", a batch at raylib's limit: not all recorded" : "")}) {Median(replay):0.000} ms, game / that {Median(Ratios(game, replay)):0.00}, that / bare {Median(Ratios(replay, bare)):0.00}; processor time {Median(replayCpu):0.000} ms, game / that {Median(Ratios(gameCpu, replayCpu)):0.00}");
        return Line($"frame cost at {world.ScreenWidth}x{world.ScreenHeight}, {phase}, {Rounds} rounds of {perRound} frames{liveNote}, medians: bare clear-and-present {bareMs:0.000} ms ({1000 / bareMs:0} frames/s), game {gameMs:0.000} ms ({1000 / gameMs:0} frames/s), ratio {ratio:0.00}; pictures drawn whole {wholeMs:0.000} ms, ratio {wholeRatio:0.00}; update alone {updateMs:0.000} ms, so drawing and presenting {gameMs - updateMs:0.000} ms; ratios by round {Join(Ratios(game, bare))}; processor time a frame, all threads: bare {Median(bareCpu):0.000} ms, game {Median(gameCpu):0.000} ms, ratio {Median(Ratios(gameCpu, bareCpu)):0.00}, drawn whole {Median(wholeCpu):0.000} ms, ratio {Median(Ratios(wholeCpu, bareCpu)):0.00}{keptNote}{replayNote}");
    }

    private static string Join(double[] values) => string.Join(' ', values.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)));

    /// <summary>Processor time the process has used, every thread (the software renderer's too).</summary>
    private static double CpuMs()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>Game frames, drawn and presented; the milliseconds a frame and how many were live.</summary>
    private static long Game(WindowHost host, int frames, ref double msPerFrame)
    {
        long live = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            if (RunIsLive())
            {
                live++;
            }
        }
        msPerFrame = clock.Elapsed.TotalMilliseconds / frames;
        return live;
    }

    /// <summary>One game frame, its draws recorded; 1 when it was live.</summary>
    private static long Record(WindowHost host, FrameDrawList into)
    {
        host.Renderer.RecordNext = into;
        host.Step();
        return RunIsLive() ? 1 : 0;
    }

    /// <summary>A recorded frame drawn and presented again and again, nothing of the game run.</summary>
    private static void Replay(WindowHost host, FrameDrawList frame, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Presenter.DrawReplay(host.World, frame);
        }
    }

    private static double[] Ratios(double[] a, double[] b) => a.Select((x, i) => x / b[i]).ToArray();

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>Steps the world undrawn until the condition holds; a reason when it did not within the game seconds.</summary>
    private static string? FastForward(World world, Func<bool> done, double gameSeconds)
    {
        var drawer = world.Drawer;
        world.Drawer = null;
        try
        {
            long limit = (long)(gameSeconds / Dt);
            for (long i = 0; i < limit && !done(); i++)
            {
                world.Step(Dt);
            }
            return done() ? null : Line($"the game did not get there within {gameSeconds:0} game seconds");
        }
        finally
        {
            world.Drawer = drawer;
        }
    }

    private static bool MenuIsIdle() =>
        CanvasController.instance is { IsDestroyed: false } cc
        && cc._allScreens.Count > 0 && cc._allScreens[0]._screen.enabled
        && MainMenu.mainMenuInstance is { IsDestroyed: false } menu && menu.changeUIButton.interactable;

    private static bool RunIsLive() => PlayerMovement.touchStart && !PlayerMovement.playerDie && GamePlay.instance is { IsDestroyed: false };

    private static float Speed() => GamePlay.instance is { IsDestroyed: false } gp ? gp.pathSpeed : 0f;

    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static void Bare(int frames)
    {
        var colour = new Color(18, 20, 38, 255);
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(colour);
            Raylib.EndDrawing();
        }
    }
}
