/*
 * Picks a font file path for the UI by trying sources in order and returning the first that exists
 * on disk. On Linux and FreeBSD it asks the fc-match tool and accepts the answer only if its
 * extension passes, then walks a fixed list of DejaVu paths; other systems go straight to their
 * fixed lists. Nothing is cached, so each search on Linux or FreeBSD starts a process.
 */
using System.Diagnostics;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// Finds TrueType files for the UI font: fontconfig's sans-serif on Linux, the OS UI font on
/// Windows and macOS. Null when nothing usable is found (the caller falls back to raylib's font).
/// </summary>
public static class SystemFonts
{
    public static string? Find(bool bold, Action<string> log)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var file = FcMatch(bold ? "sans-serif:bold" : "sans-serif", log);
            // A null answer, or a file such as a .ttc collection, falls through to the fixed
            // paths.
            if (IsTrueType(file))
            {
                return file;
            }
            // A bold search that finds nothing ends in null; it does not fall back to the regular
            // list.
            foreach (var f in bold ? LinuxBold : LinuxRegular)
            {
                if (File.Exists(f))
                {
                    return f;
                }
            }
            return null;
        }
        // Any system that is not Windows, Linux or FreeBSD gets the Mac lists.
        var candidates = OperatingSystem.IsWindows()
            ? bold ? WindowsBold : WindowsRegular
            : bold ? MacBold : MacRegular;
        foreach (var f in candidates)
        {
            var path = Environment.ExpandEnvironmentVariables(f);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>
    /// Judges by extension, not content, and lets .otf through as well as .ttf.
    /// </summary>
    public static bool IsTrueType(string? file) =>
        file != null && File.Exists(file)
        && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static string? FcMatch(string pattern, Action<string> log)
    {
        try
        {
            // The format prints the bare path of the best match, with no label to strip.
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null)
            {
                return null;
            }
            string output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            return output.Length > 0 ? output : null;
        }
        catch (Exception e)
        {
            // A missing fc-match lands here, because Process.Start throws when the program cannot
            // be found.
            log($"text: fc-match failed ({e.Message}); looking in the usual font folders");
            return null;
        }
    }

    private static readonly string[] LinuxRegular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    private static readonly string[] LinuxBold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
    ];

    private static readonly string[] WindowsRegular = [@"%WINDIR%\Fonts\segoeui.ttf", @"%WINDIR%\Fonts\arial.ttf"];
    private static readonly string[] WindowsBold = [@"%WINDIR%\Fonts\segoeuib.ttf", @"%WINDIR%\Fonts\arialbd.ttf"];
    private static readonly string[] MacRegular = ["/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf"];
    private static readonly string[] MacBold = ["/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf"];
}
