using System.Globalization;
using Korvale.Desktop.Services.Share;
using Korvale.Recording;

namespace Korvale.Desktop.Recording;

/// <summary>
/// Writes each finished run's recording as a file into a folder (<c>--record DIR</c>), for
/// tools and tests: <c>run-&lt;date&gt;-&lt;time&gt;-&lt;score&gt;.kvrec</c>, each written whole
/// (a temporary file renamed into place) and never over another.
/// </summary>
public sealed class RecordingFolder(string folder, Func<DateTime>? clock = null) : IRecordingSink
{
    public const string Extension = ".kvrec";

    private readonly Func<DateTime> _clock = clock ?? (() => DateTime.Now);

    public string Keep(RunRecording recording, ReadOnlyMemory<byte> encoded)
    {
        string stem = "run-" + _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)
            + "-" + recording.Outcome.Score.ToString(CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + Extension);
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}{Extension}");
        }
        return DesktopFileWriter.TryWriteAllBytes(path, encoded.Span, out string? error)
            ? $"recording: wrote {path} ({encoded.Length} bytes, {recording.FrameCount} frames, score {recording.Outcome.Score})"
            : $"recording: could not write {path}: {error}";
    }
}
