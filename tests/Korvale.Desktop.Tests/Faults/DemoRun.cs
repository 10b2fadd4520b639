using System.Globalization;
using System.Text.Json;
using Korvale.Demo;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Faults;

/// <summary>
/// One headless demo session of the built korvale as a child process: the pilot plays the given
/// game seconds over a data folder, the report is read back, and standard error (which carries
/// every log line) is kept as lines.
/// </summary>
public sealed class DemoRun
{
    private DemoRun(KorvaleProcess.Result result, DemoReport report)
    {
        ExitCode = result.ExitCode;
        Stdout = result.Stdout;
        Lines = result.StderrLines;
        Report = report;
    }

    public int ExitCode { get; }

    public string Stdout { get; }

    /// <summary>The log as the process wrote it to standard error.</summary>
    public string[] Lines { get; }

    public DemoReport Report { get; }

    /// <summary>Log lines that contain the text.</summary>
    public string[] With(string text) => Lines.Where(l => l.Contains(text, StringComparison.Ordinal)).ToArray();

    /// <summary>Everything a failed assertion needs to be understood.</summary>
    public string Describe() => $"exit {ExitCode}; {Stdout.Trim()}; log:\n" + string.Join("\n", Lines.TakeLast(40));

    /// <param name="dataDir">The data folder (may be broken on purpose).</param>
    /// <param name="reportDir">A working folder for the report, outside the data folder.</param>
    public static DemoRun Play(string dataDir, string reportDir, double seconds, params string[] extra)
    {
        string report = Path.Combine(reportDir, "report-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        string[] args =
        [
            "--headless", "--demo", "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--data-dir", dataDir, "--report", report, .. extra,
        ];
        var result = KorvaleProcess.Run(args, timeoutMs: 30_000);
        Assert.True(File.Exists(report), $"korvale {string.Join(' ', args)} wrote no report; exit {result.ExitCode}\n{result.Stderr}");
        var parsed = JsonSerializer.Deserialize(File.ReadAllText(report), DemoReport.Json)
            ?? throw new InvalidDataException("the report is empty");
        return new DemoRun(result, parsed);
    }
}
