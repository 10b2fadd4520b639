using System.Diagnostics;
using System.Globalization;
using System.Text;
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
/// which keeps one run going). Beside the whole frame, the same number of frames is stepped
/// undrawn, which gives what the update alone costs; the rest is drawing and presenting.
/// With <c>--bench-startup</c> it only reports the start-up (<see cref="StartupProbe"/>).
/// </summary>
public static class FrameCostBench
{
    private const int Rounds = 4;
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
        int perRound = Math.Max(1, frames / Rounds);
        Bare(WarmFrames);
        for (int i = 0; i < WarmFrames; i++)
        {
            host.Step();
        }
        double bare = 0, game = 0, update = 0;
        long live = 0;
        float speedAtStart = Speed();
        for (int r = 0; r < Rounds; r++)
        {
            var clock = Stopwatch.StartNew();
            Bare(perRound);
            bare += clock.Elapsed.TotalSeconds;
            clock.Restart();
            for (int i = 0; i < perRound; i++)
            {
                host.Step();
                if (RunIsLive())
                {
                    live++;
                }
            }
            game += clock.Elapsed.TotalSeconds;
            var drawer = world.Drawer;
            world.Drawer = null;
            clock.Restart();
            for (int i = 0; i < perRound; i++)
            {
                world.Step(Dt);
            }
            update += clock.Elapsed.TotalSeconds;
            world.Drawer = drawer;
        }
        long total = (long)perRound * Rounds;
        double bareMs = bare * 1000 / total, gameMs = game * 1000 / total, updateMs = update * 1000 / total;
        string liveNote = watchRun ? Line($", live in {live} of {total} frames, speed {speedAtStart:0.0} to {Speed():0.0}") : "";
        return Line($"frame cost at {world.ScreenWidth}x{world.ScreenHeight}, {phase}, over {total} frames{liveNote}: bare clear-and-present {bareMs:0.000} ms ({1000 / bareMs:0} frames/s), game {gameMs:0.000} ms ({1000 / gameMs:0} frames/s), ratio {gameMs / bareMs:0.00}; update alone {updateMs:0.000} ms, so drawing and presenting {gameMs - updateMs:0.000} ms");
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
