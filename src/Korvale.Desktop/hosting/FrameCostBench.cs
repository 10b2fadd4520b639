using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Korvale.Desktop;

/// <summary>
/// Measures what a frame of the game costs in the window beside a bare clear-and-present loop,
/// in the same process and window, in alternating rounds so both see the same machine load.
/// Run with VSync off (the caller opens the window that way).
/// </summary>
public static class FrameCostBench
{
    private const int Rounds = 4;

    public static string Run(WindowHost host, int frames)
    {
        int perRound = Math.Max(1, frames / Rounds);
        Bare(30);
        for (int i = 0; i < 30; i++)
        {
            host.Step();
        }
        double bare = 0, game = 0;
        for (int r = 0; r < Rounds; r++)
        {
            var clock = Stopwatch.StartNew();
            Bare(perRound);
            bare += clock.Elapsed.TotalSeconds;
            clock.Restart();
            for (int i = 0; i < perRound; i++)
            {
                host.Step();
            }
            game += clock.Elapsed.TotalSeconds;
        }
        long total = (long)perRound * Rounds;
        double bareMs = bare * 1000 / total, gameMs = game * 1000 / total;
        return string.Create(CultureInfo.InvariantCulture,
            $"frame cost at {host.World.ScreenWidth}x{host.World.ScreenHeight} over {total} frames: bare clear-and-present {bareMs:0.000} ms ({1000 / bareMs:0} frames/s), game {gameMs:0.000} ms ({1000 / gameMs:0} frames/s), ratio {gameMs / bareMs:0.00}");
    }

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
