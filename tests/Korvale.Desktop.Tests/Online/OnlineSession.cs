using System.Globalization;
using System.Text.Json;
using Korvale.Demo;
using Korvale.Desktop.Services.Online;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Online;

/// <summary>A headless session of the built korvale against a leaderboard server, its log kept
/// as lines, its demo report (when the pilot played) read back, and its data folder's files.</summary>
internal sealed class OnlineSession
{
    private OnlineSession(KorvaleProcess.Result result, DemoReport? report)
    {
        ExitCode = result.ExitCode;
        Lines = result.StderrLines;
        Report = report;
    }

    public int ExitCode { get; }

    public string[] Lines { get; }

    public DemoReport? Report { get; }

    public string[] With(string text) => Lines.Where(l => l.Contains(text, StringComparison.Ordinal)).ToArray();

    public string Describe() => $"exit {ExitCode}; log:\n" + string.Join("\n", Lines.TakeLast(60));

    /// <summary>The pilot plays <paramref name="seconds"/> of game time, paced to the wall clock
    /// when <paramref name="realTime"/> (the server times its runs).</summary>
    public static OnlineSession Play(string dataDir, string server, double seconds, bool realTime, params string[] extra)
    {
        string report = Path.Combine(Path.GetTempPath(), "korvale-online-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        string[] args =
        [
            "--headless", "--demo", "--novice-pilot", "--online", "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--data-dir", dataDir, "--report", report, "--leaderboard", server, .. realTime ? (string[])["--real-time"] : [], .. extra,
        ];
        var result = KorvaleProcess.Run(args, timeoutMs: (int)(seconds * 1000) + 60_000);
        DemoReport? parsed = null;
        if (File.Exists(report))
        {
            parsed = JsonSerializer.Deserialize(File.ReadAllText(report), DemoReport.Json);
            File.Delete(report);
        }
        return new OnlineSession(result, parsed);
    }

    /// <summary>The game sits on its menu for <paramref name="frames"/> frames at the wall
    /// clock's pace: it signs in and reads the score, and sends what is queued.</summary>
    public static OnlineSession Idle(string dataDir, string server, int frames, params string[] extra)
    {
        string[] args =
        [
            "--headless", "--online", "--real-time", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--data-dir", dataDir, "--leaderboard", server, .. extra,
        ];
        return new OnlineSession(KorvaleProcess.Run(args, timeoutMs: frames * 1000 / 60 + 60_000), null);
    }

    /// <summary>The stored best in the data folder's preferences (0 without one).</summary>
    public static int StoredBest(string dataDir)
    {
        string path = Path.Combine(dataDir, "prefs.txt");
        if (!File.Exists(path))
        {
            return 0;
        }
        var line = File.ReadAllLines(path).FirstOrDefault(l => l.StartsWith("highscore=", StringComparison.Ordinal));
        return line == null ? 0 : int.Parse(line["highscore=".Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>The server's folder in the data folder.</summary>
    public static string ServerFolder(string dataDir, string server) =>
        Path.Combine(dataDir, OnlineFolders.Root, LeaderboardServer.Parse(server, out _)!.Key);

    public static PlayerCredentials? Player(string dataDir, string server) =>
        PlayerCredentials.Load(Path.Combine(ServerFolder(dataDir, server), PlayerCredentials.FileName));

    /// <summary>The runs sent to the server as the leaderboard screen marks them (its <c>sent.txt</c>).</summary>
    public static IReadOnlyList<Submission> SentMarks(string dataDir, string server) =>
        new SentRuns(Path.Combine(ServerFolder(dataDir, server), SentRuns.FileName)).Load();

    public static string[] Queued(string dataDir, string server)
    {
        string queue = Path.Combine(ServerFolder(dataDir, server), "queue");
        return Directory.Exists(queue) ? Directory.GetFiles(queue, "*" + PendingRuns.Extension) : [];
    }
}
