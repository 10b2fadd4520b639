/*
 * Feeds command lines to the launch parser and checks the options, error or help text that come
 * back, without starting the game.
 */
namespace Korvale.Desktop.Tests.Bench;

/// <summary>The measurement options: read, checked, and listed in the help like every other.</summary>
public sealed class BenchOptionsTests
{
    /// <summary>
    /// Splits on spaces and drops empty pieces, so "" means no arguments at all and a value
    /// containing a space cannot be tested this way.
    /// </summary>
    private static LaunchParse Parse(string line, StringWriter? output = null) =>
        new LaunchOptionsParser().Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), output ?? new StringWriter());

    [Fact]
    public void Speeds_and_start_up_reach_their_fields()
    {
        var o = Parse("--bench-frame-cost 400 --demo --perfect-pilot --bench-speeds 5,50.5,93").Options!;
        Assert.Equal(400, o.BenchFrameCost);
        Assert.Equal([5f, 50.5f, 93f], o.BenchSpeeds!);
        Assert.False(o.BenchStartup);

        // An option left out keeps its default: a frame cost of 1, and null speeds, which tells
        // "not given" apart from a list.
        var s = Parse("--bench-startup").Options!;
        Assert.True(s.BenchStartup);
        Assert.Equal(1, s.BenchFrameCost);
        Assert.Null(s.BenchSpeeds);
        Assert.Null(Parse("").Options!.BenchSpeeds);
    }

    /// <summary>
    /// The speeds need both other options, so naming one of the two still fails. One bad item such
    /// as x rejects the whole list, and 0 does not count as positive.
    /// </summary>
    [Theory]
    [InlineData("--bench-speeds 5", "--bench-speeds needs --bench-frame-cost and --demo")]
    [InlineData("--bench-frame-cost 10 --bench-speeds 5", "--bench-speeds needs --bench-frame-cost and --demo")]
    [InlineData("--bench-frame-cost 10 --demo --bench-speeds 5,x", "--bench-speeds expects positive numbers")]
    [InlineData("--bench-frame-cost 10 --demo --bench-speeds 0", "--bench-speeds expects positive numbers")]
    [InlineData("--headless --bench-startup", "--bench-startup needs a window")]
    public void Misuse_exits_2_with_one_line(string line, string message)
    {
        var r = Parse(line);
        Assert.False(r.ShouldRun);
        Assert.Equal(2, r.ExitCode);
        // Only the start is compared, so the message may go on after the expected words.
        Assert.StartsWith(message, r.Error);
    }

    [Fact]
    public void The_help_lists_them()
    {
        var output = new StringWriter();
        Parse("--help", output);
        Assert.Contains("--bench-frame-cost <N>", output.ToString());
        Assert.Contains("--bench-speeds <S1,S2,...>", output.ToString());
        Assert.Contains("--bench-startup", output.ToString());
    }
}
