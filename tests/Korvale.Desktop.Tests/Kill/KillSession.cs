using System.Diagnostics;
using System.Globalization;

namespace Korvale.Desktop.Tests.Kill;

/// <summary>
/// Starts a headless demo session over one data folder again and again and kills each start
/// with SIGKILL at a random moment after its first log line: during start-up, on the menu, in a
/// run, at a crash while the best score, the advert flag and the leaderboard are written. After
/// every kill the folder must hold a preference file that decodes, a leaderboard database that
/// passes its integrity check, and a best score (the higher of the two stores) that is neither
/// lower than after the previous kill nor lower than any score the game said it had stored; the
/// next start must not find anything to set aside. Any drop of the best is a failure.
/// </summary>
public sealed class KillSession(string dataDir, string scratch, bool online, int seed)
{
    private const string StoredOffline = "highscore stored on this device:- ";
    private const string StoredOnline = "leaderboard: reported ";

    private readonly Random _random = new(seed);
    private readonly List<string> _failures = new();

    public IReadOnlyList<string> Failures => _failures;

    public int Kills { get; private set; }

    public int PrefsTempsLeft { get; private set; }

    public int JournalsLeft { get; private set; }

    /// <summary>Kills after which the best score was higher than after the kill before.</summary>
    public int BestRises { get; private set; }

    public long Best { get; private set; }

    public long HighestReported { get; private set; }

    public TimeSpan Duration { get; private set; }

    /// <summary>Kills that came from a log line or a file appearing, as planned.</summary>
    public int Triggered { get; private set; }

    private KillPlan? LastPlan { get; set; }

    private KillPlan? PreviousPlan { get; set; }

    public string Summary => string.Create(CultureInfo.InvariantCulture,
        $"{Kills} kills in {Duration.TotalSeconds:0} s ({(online ? "online" : "offline")}, seed {seed}): "
        + $"{Triggered} on a log line or a file appearing; {PrefsTempsLeft} left a preference temp file, {JournalsLeft} a leaderboard journal; the best rose after {BestRises}, "
        + $"final best {Best} (highest reported as stored {HighestReported}), "
        + $"failures {_failures.Count}");

    /// <param name="maxDelay">Kills fall uniformly between the first log line and this long after it.</param>
    public KillSession Run(int kills, TimeSpan maxDelay)
    {
        Directory.CreateDirectory(dataDir);
        var clock = Stopwatch.StartNew();
        for (int k = 1; k <= kills; k++)
        {
            string[] lines = StartAndKill(k, maxDelay);
            Kills++;
            Check(k, lines);
        }
        Duration = clock.Elapsed;
        return this;
    }

    /// <summary>One last start that is not killed: it must run its session and exit cleanly.</summary>
    public void FinishCleanly()
    {
        using var game = KilledGame.Start(Args(seconds: "60", runSeed: 0), dataDir, new KillPlan(TimeSpan.Zero), TimeSpan.FromSeconds(60));
        int exit = game.WaitForExit();
        string[] lines = game.Lines;
        if (exit != 0)
        {
            _failures.Add($"the last, unkilled start exited {exit}: {string.Join(" | ", lines.TakeLast(5))}");
        }
        Check(Kills + 1, lines);
    }

    /// <summary>Lines written just before a write: a sign-in's transaction, the best score's
    /// report, the advert flag's reset; and just after the best score is stored offline.</summary>
    private string[] TriggerLines => online
        ? ["in start", "entered in addscore funtion in PlayGames Script", "Korvale Ads Rewarded Ad Completed", "Score Game over"]
        : ["highscore stored on this device:- ", "internet not working from game over"];

    /// <summary>A third of the kills at a random moment, a third just after a log line, a third
    /// inside a write (a preference temp file or the leaderboard journal has just appeared).</summary>
    private KillPlan Plan(TimeSpan maxDelay)
    {
        var soon = TimeSpan.FromMicroseconds(_random.Next(0, 3000));
        int occurrence = _random.Next(1, 4);
        return _random.Next(3) switch
        {
            0 => new KillPlan(TimeSpan.FromTicks((long)(maxDelay.Ticks * _random.NextDouble()))),
            1 => new KillPlan(soon, Line: TriggerLines[_random.Next(TriggerLines.Length)], Occurrence: occurrence),
            // The journal only appears when a score is reported, which is rare: its first one.
            _ => online && _random.Next(2) == 0
                ? new KillPlan(soon, File: "leaderboard.db-journal")
                : new KillPlan(soon, File: "prefs.txt.tmp-*", Occurrence: occurrence),
        };
    }

    private string[] StartAndKill(int k, TimeSpan maxDelay)
    {
        var plan = Plan(maxDelay);
        using var game = KilledGame.Start(Args(seconds: "100000", runSeed: k), dataDir, plan, TimeSpan.FromSeconds(30));
        if (!game.WaitForFirstLine(TimeSpan.FromSeconds(20)))
        {
            _failures.Add($"start {k}: no log line within 20 s");
        }
        if (plan.Triggered)
        {
            if (game.WaitForTrigger(KillPlan.Fallback))
            {
                Triggered++;
            }
        }
        else
        {
            var spin = Stopwatch.StartNew();
            if (plan.After > TimeSpan.FromMilliseconds(2))
            {
                Thread.Sleep(plan.After - TimeSpan.FromMilliseconds(2));
            }
            while (spin.Elapsed < plan.After)
            {
                Thread.SpinWait(20);
            }
        }
        if (game.HasExited && !game.KilledOnTrigger)
        {
            _failures.Add($"start {k}: exited by itself before the kill: {string.Join(" | ", game.Lines.TakeLast(5))}");
        }
        game.Kill();
        game.WaitForExit();
        LastPlan = plan;
        return game.Lines;
    }

    private string[] Args(string seconds, int runSeed) =>
    [
        "--headless", "--demo", online ? "--online" : "--offline", "--data-dir", dataDir,
        "--seconds", seconds, "--seed", runSeed.ToString(CultureInfo.InvariantCulture),
    ];

    private void Check(int k, string[] lines)
    {
        foreach (string line in lines)
        {
            if (line.StartsWith("prefs: ", StringComparison.Ordinal)
                || (line.StartsWith("leaderboard: ", StringComparison.Ordinal)
                    && !line.StartsWith("leaderboard: signed in as ", StringComparison.Ordinal)
                    && !line.StartsWith(StoredOnline, StringComparison.Ordinal)))
            {
                _failures.Add($"start {k} found trouble left by kill {k - 1} ({PreviousPlan}): {line}");
            }
            long? reported = Reported(line);
            if (reported > HighestReported)
            {
                HighestReported = reported.Value;
            }
        }

        var state = StoredState.Read(dataDir, scratch);
        if (state.Problem != null)
        {
            _failures.Add($"after kill {k} ({LastPlan}): {state.Problem}");
        }
        if (state.PrefsTempLeft)
        {
            PrefsTempsLeft++;
        }
        if (state.JournalLeft)
        {
            JournalsLeft++;
        }
        if (state.Best < Best)
        {
            _failures.Add($"after kill {k} ({LastPlan}): the best went down from {Best} to {state.Best} (prefs {state.PrefsBest}, leaderboard {state.BoardBest})");
            Best = state.Best; // each drop is counted once
        }
        if (state.Best < HighestReported)
        {
            _failures.Add($"after kill {k} ({LastPlan}): the best {state.Best} is below {HighestReported}, which the game reported as stored");
        }
        if (state.Best > Best)
        {
            BestRises++;
            Best = state.Best;
        }
        PreviousPlan = LastPlan;
    }

    private static long? Reported(string line)
    {
        string? digits = null;
        if (line.StartsWith(StoredOffline, StringComparison.Ordinal))
        {
            digits = line[StoredOffline.Length..];
        }
        else if (line.StartsWith(StoredOnline, StringComparison.Ordinal))
        {
            string rest = line[StoredOnline.Length..];
            int space = rest.IndexOf(' ', StringComparison.Ordinal);
            digits = space > 0 ? rest[..space] : null;
        }
        return digits != null && long.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) ? n : null;
    }
}
