/*
 * Checks the icon export at three levels: the command called in process, the built executable run
 * as a child process, and the option parser alone. The image checks read the PNG header for size
 * and colour type and decode the pixels for transparency, while the parser tests write no image.
 */
using Korvale.Desktop.Tests.Support;
using SkiaSharp;

namespace Korvale.Desktop.Tests.Packaging;

/// <summary><c>korvale --export-icon SIZE PATH</c>: the window's icon as a PNG of that size,
/// transparent around its disc, written without a display.</summary>
public sealed class IconExportTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(512)]
    public void The_png_has_the_asked_size_and_keeps_the_transparency(int size)
    {
        // Neither the folder with a space in its name nor the one below it exists yet, so the
        // command has to create them.
        string path = Path.Combine(_dir.Path, "icons dir", $"{size}x{size}", "korvale.png");
        Assert.Equal(0, IconExportCommand.Run(new IconExportRequest(size, path), TextWriter.Null, TextWriter.Null));
        var header = PngHeader.Read(path);
        Assert.Equal((size, size, PngHeader.Rgba), (header.Width, header.Height, header.ColourType));
        using var bitmap = SKBitmap.Decode(path);
        // The corner lies outside the disc and must be fully transparent. The second point, (8, 4)
        // at size 16, lies inside it and must be opaque.
        Assert.Equal(0, bitmap.GetPixel(0, 0).Alpha);
        Assert.Equal(255, bitmap.GetPixel(size / 2, size / 4).Alpha);
    }

    [Fact]
    public void The_executable_writes_it_without_a_display_and_touches_no_data_folder()
    {
        string path = _dir.File("icon.png");
        // The data home names a folder that does not exist, so finding it afterwards would mean
        // the export had touched the game's data.
        var r = KorvaleProcess.Run(["--export-icon", "64", path], new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
            ["XDG_DATA_HOME"] = _dir.File("data home"),
        });
        Assert.Equal(0, r.ExitCode);
        Assert.Equal(64, PngHeader.Read(path).Width);
        Assert.False(Directory.Exists(_dir.File("data home")));
    }

    /// <summary>
    /// Zero and 1025 fall outside the accepted sizes, "big" is no number, and the last line has no
    /// path.
    /// </summary>
    [Theory]
    [InlineData("--export-icon 0 a.png")]
    [InlineData("--export-icon 1025 a.png")]
    [InlineData("--export-icon big a.png")]
    [InlineData("--export-icon 64")]
    public void A_bad_size_or_a_missing_path_exits_2_naming_the_option(string line)
    {
        var r = new LaunchOptionsParser().Parse(line.Split(' '), TextWriter.Null);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--export-icon", r.Error);
    }

    [Fact]
    public void A_path_with_spaces_reaches_the_request()
    {
        // Passed as separate arguments, since splitting a line at spaces would break the path
        // apart.
        var r = new LaunchOptionsParser().Parse(["--export-icon", "256", "my icons/korvale 256.png"], TextWriter.Null);
        Assert.Equal(new IconExportRequest(256, "my icons/korvale 256.png"), r.Options!.ExportIcon);
    }
}
