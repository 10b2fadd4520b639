/*
 * Starts korvale as a separate process and judges it by exit code, output streams and the files it
 * leaves behind. Exit code 0 means success, 2 a bad option or input script, and 3 no usable
 * display. Tests marked WindowFact open a real window, while the others run headless or expect the
 * start to fail.
 */
using System.Text.Json;
using Korvale.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Korvale.Desktop.Tests.Cli;

/// <summary>The built korvale, run as a person would run it.</summary>
[Collection(WindowTestGroup.Name)]
public sealed class ExecutableTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share a log, report
    /// or script.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string[] With(params string[] args) => [.. args, "--data-dir", _dir.Path];

    [WindowFact]
    public void Frames_and_screenshot_write_a_720_by_1280_png()
    {
        var png = _dir.File("out.png");
        var r = KorvaleProcess.Run(With("--frames", "5", "--screenshot", png));
        output.WriteLine(r.Stderr);
        Assert.Equal(0, r.ExitCode);
        var bytes = File.ReadAllBytes(png);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        // A PNG has an 8-byte signature, then the header chunk's 4-byte length and 4-byte type,
        // which puts the width at byte 16 and the height at 20.
        Assert.Equal(720, BigEndian(bytes, 16));
        Assert.Equal(1280, BigEndian(bytes, 20));
        Assert.Contains("korvale 1.0.0 starting (720x1280, window)", File.ReadAllText(_dir.File("korvale.log")));
    }

    [WindowFact]
    public void A_demo_in_the_window_writes_its_report_with_what_the_renderer_holds()
    {
        var report = _dir.File("report.json");
        var r = KorvaleProcess.Run(With("--demo", "--online", "--seconds", "2", "--frame-time", "1/60", "--report", report));
        output.WriteLine(r.Stderr);
        Assert.Equal(0, r.ExitCode);
        // Two seconds at 1/60 s a frame is 120 frames; the pattern allows up to 129.
        Assert.Matches(@"^frames 12\d in \d+\.\d\d s \(\d+ frames/s\), \d+ runs, .*errors 0$", r.Stdout.Trim());
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        // A run this short must yield exactly one memory sample.
        var sample = Assert.Single(json.RootElement.GetProperty("memory").EnumerateArray());
        Assert.True(sample.GetProperty("workingSetBytes").GetInt64() > sample.GetProperty("managedHeapBytes").GetInt64());
        // The first frame shows the intro clip: its frame is a texture of the virtual screen's size.
        var renderer = sample.GetProperty("renderer");
        Assert.True(renderer.GetProperty("textures").GetInt32() >= 1);
        // At four bytes a pixel the clip's texture alone takes 720 × 1280 × 4 = 3,686,400 bytes,
        // so this is a lower bound.
        Assert.True(renderer.GetProperty("textureBytes").GetInt64() >= 720L * 1280 * 4);
        if (OperatingSystem.IsLinux())
        {
            Assert.True(sample.GetProperty("nativeHeapBytes").GetInt64() > renderer.GetProperty("textureBytes").GetInt64());
        }
    }

    [Fact]
    public void Without_a_display_it_exits_3_with_a_message()
    {
        // Both variables are cleared because either one could lead to a display on a desktop
        // machine.
        var r = KorvaleProcess.Run(With("--frames", "5"), new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(3, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        Assert.StartsWith("korvale: no display", line);
    }

    [Fact]
    public void An_unreachable_display_exits_3_too()
    {
        var r = KorvaleProcess.Run(With("--frames", "5"), new Dictionary<string, string?> { ["DISPLAY"] = ":987" });
        Assert.Equal(3, r.ExitCode);
        // The message must quote the display name, which sets this case apart from having no
        // display at all, although both exit with 3.
        Assert.Contains("cannot open X display ':987'", Assert.Single(r.StderrLines));
    }

    [Theory]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("--size 12", "--size")]
    [InlineData("--headless --screenshot a.png", "--screenshot")]
    public void A_bad_option_exits_2_with_one_line(string line, string named)
    {
        // Runs without the temporary data directory, as the options are expected to be refused
        // before the game starts.
        var r = KorvaleProcess.Run(line.Split(' '));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(named, Assert.Single(r.StderrLines));
        Assert.Equal("", r.Stdout);
    }

    [Fact]
    public void A_bad_input_script_exits_2_naming_its_line()
    {
        var script = _dir.File("input.txt");
        File.WriteAllText(script, "# a drag\n1 down 100 100\n2 hop 110 100\n");
        var r = KorvaleProcess.Run(With("--headless", "--frames", "5", "--input-script", script));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("line 3", Assert.Single(r.StderrLines));
    }

    [Fact]
    public void Headless_runs_the_frames_and_prints_a_summary()
    {
        var script = _dir.File("input.txt");
        File.WriteAllText(script, "1 down 100 100\n3 move 120 140\n5 up 120 140\n");
        var r = KorvaleProcess.Run(With("--headless", "--frames", "600", "--input-script", script, "--seed", "3"));
        Assert.Equal(0, r.ExitCode);
        // Without --demo the summary ends after the frame rate, and the anchored pattern rejects
        // the run and error counts that a demo adds.
        Assert.Matches(@"^frames 600 in \d+\.\d\d s \(\d+ frames/s\)$", r.Stdout.Trim());
        Assert.Contains("korvale 1.0.0 starting (720x1280, headless)", r.Stderr);
    }

    /// <summary>
    /// PNG stores integers with the high byte first, whatever the machine's own order: 00 00 02 D0
    /// gives 2 × 256 + 208 = 720.
    /// </summary>
    private static int BigEndian(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
}
