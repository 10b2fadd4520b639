using Korvale.Desktop.Services.Device;

namespace Korvale.Desktop.Tests.Cli;

public sealed class LaunchOptionsParserTests
{
    private static LaunchParse Parse(string line, StringWriter? output = null) =>
        new LaunchOptionsParser().Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), output ?? new StringWriter());

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = Parse("").Options!;
        Assert.Equal(new LaunchOptions(), o);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
    }

    [Fact]
    public void Every_option_reaches_its_field()
    {
        var o = Parse("--size 540x960 --data-dir /tmp/d --frames 30 --screenshot s.png --input-script in.txt --seed 7 --offline").Options!;
        Assert.Equal(new LaunchOptions
        {
            Width = 540,
            Height = 960,
            DataDir = "/tmp/d",
            Frames = 30,
            ScreenshotPath = "s.png",
            InputScriptPath = "in.txt",
            Seed = 7,
            Network = DesktopNetworkMode.Offline,
        }, o);
        Assert.True(Parse("--headless --frames 1000000").Options!.Headless);
        Assert.Equal(1f / 120f, Parse("--headless --frame-time 1/120").Options!.FrameTime);
        Assert.Equal(0.01f, Parse("--headless --frame-time 0.01").Options!.FrameTime);
        Assert.Equal(DesktopNetworkMode.Online, Parse("--online").Options!.Network);
    }

    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--size 720", "--size")]
    [InlineData("--size 0x100", "--size")]
    [InlineData("--size 720x1280x3", "--size")]
    [InlineData("--size", "--size")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -4", "--frames")]
    [InlineData("--frames many", "--frames")]
    [InlineData("--seed x", "--seed")]
    [InlineData("--headless --screenshot a.png", "--screenshot")]
    [InlineData("--headless --frame-time 0.5", "--frame-time")]
    [InlineData("--headless --frame-time 1/0", "--frame-time")]
    [InlineData("--frame-time 1/120", "--frame-time")]
    [InlineData("--headless --ads sometimes", "--ads")]
    [InlineData("--online --offline", "--online")]
    [InlineData("--report r.json", "--report")]
    public void A_bad_option_or_value_is_exit_2_with_one_line_naming_it(string line, string named)
    {
        var r = Parse(line);
        Assert.False(r.ShouldRun);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(named, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Theory]
    [InlineData("--help", "--screenshot")]
    [InlineData("--version", "korvale 1.0.0")]
    public void Help_and_version_print_and_exit_0(string line, string printed)
    {
        var output = new StringWriter();
        var r = Parse(line, output);
        Assert.False(r.ShouldRun);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains(printed, output.ToString());
    }

    [Fact]
    public void The_help_lists_every_option()
    {
        var output = new StringWriter();
        Parse("--help", output);
        var listed = ListedOptions(output.ToString());
        var options = new LaunchOptionsParser().BuildCommand().Options;
        Assert.NotEmpty(options);
        Assert.All(options, o => Assert.Contains(o.Name, listed));
        Assert.Contains("--help", listed);
    }

    /// <summary>The option names in the help's left column ("  --size <WxH>   Virtual ...").</summary>
    private static HashSet<string> ListedOptions(string help)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (string line in help.Split('\n'))
        {
            string trimmed = line.TrimStart();
            if (!trimmed.StartsWith('-') || line.Length == trimmed.Length)
            {
                continue;
            }
            int gap = trimmed.IndexOf("  ", StringComparison.Ordinal);
            string column = gap >= 0 ? trimmed[..gap] : trimmed.TrimEnd();
            foreach (string alias in column.Split(", "))
            {
                names.Add(alias.Split(' ')[0]);
            }
        }
        return names;
    }

    [Theory]
    [InlineData("720x1280", 720, 1280)]
    [InlineData("1080X1920", 1080, 1920)]
    [InlineData("1×1", 1, 1)]
    public void Sizes_read_as_width_by_height(string text, int w, int h)
    {
        Assert.True(LaunchOptionsParser.TryParseSize(text, out int pw, out int ph));
        Assert.Equal((w, h), (pw, ph));
    }
}
