using System.Globalization;
using Korvale.Desktop.Services.Share;
using Korvale.Platform;
using Korvale.Recording;
using Korvale.Recording.Codec;

namespace Korvale.Desktop.Recording;

/// <summary>
/// Writes each finished run's recording as a file into a folder (<c>--record DIR</c>), for
/// tools and tests: <c>run-&lt;date&gt;-&lt;time&gt;-&lt;score&gt;.kvrec</c>, each written whole
/// (a temporary file renamed into place) and never over another.
/// </summary>
public sealed class RecordingFolder(string folder, Action<string> log, Func<DateTime>? clock = null) : IRunArchive
{
    public const string Extension = ".kvrec";

    private readonly DesktopFileWriter _writer = new();
    private readonly Func<DateTime> _clock = clock ?? (() => DateTime.Now);

    public void Keep(RunRecording recording)
    {
        string stem = "run-" + _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)
            + "-" + recording.Outcome.Score.ToString(CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + Extension);
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}{Extension}");
        }
        byte[] bytes = RecordingCodec.Encode(recording);
        if (_writer.TryWriteAllBytes(path, bytes, out string? error))
        {
            log($"recording: wrote {path} ({bytes.Length} bytes, {recording.FrameCount} frames, score {recording.Outcome.Score})");
        }
        else
        {
            log($"recording: could not write {path}: {error}");
        }
    }
}
