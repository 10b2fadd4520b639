using System.Globalization;
using System.Text;
using Korvale.Desktop.Platform;
using Korvale.Recording.Codec;

namespace Korvale.Desktop.Services.Online;

/// <summary>
/// Finished runs waiting to be sent to one server, one file each in its <c>queue</c> folder,
/// named so that the oldest sorts first. A file is written whole and atomically, so a crash or a
/// kill leaves either no file or the whole run; it is deleted once the server has taken (or for
/// good refused) the run. A file: the line <c>korvale-queued-run 1 RUNID|untimed SCORE</c>, then
/// the recording's bytes. A file that is not one is set aside (<c>.damaged</c>) with one line.
/// Threads may add, list and remove at once: a file appears under its name only when whole.
/// </summary>
public sealed class PendingRuns(string folder, Action<string> log)
{
    public const string Extension = ".run";
    private const string Header = "korvale-queued-run 1 ";
    private const string UntimedWord = "untimed";
    private int _sequence;

    public string Folder => folder;

    /// <summary>Adds a run; throws IO errors when it cannot be written (then nothing is added).</summary>
    public string Add(string? runId, int score, ReadOnlySpan<byte> recording)
    {
        string name = DateTime.UtcNow.Ticks.ToString("D19", CultureInfo.InvariantCulture) + "-"
            + Interlocked.Increment(ref _sequence).ToString("D4", CultureInfo.InvariantCulture) + Extension;
        string path = Path.Combine(folder, name);
        byte[] head = Encoding.ASCII.GetBytes(Header + (runId ?? UntimedWord) + " " + score.ToString(CultureInfo.InvariantCulture) + "\n");
        AtomicFile.Write(path, head, recording);
        return path;
    }

    /// <summary>The queued runs, oldest first; damaged files are set aside.</summary>
    public IReadOnlyList<QueuedRun> List()
    {
        var runs = new List<QueuedRun>();
        foreach (string path in Paths())
        {
            try
            {
                if (Read(path) is { } run)
                {
                    runs.Add(run);
                    continue;
                }
                File.Move(path, path + ".damaged", overwrite: true);
                log($"leaderboard: {path} is not a queued run; set it aside as {Path.GetFileName(path)}.damaged");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log($"leaderboard: cannot read the queued run {path} ({e.Message}); it stays for the next sign-in");
            }
        }
        return runs;
    }

    public int Count() => Paths().Count;

    /// <summary>The queued runs' files, oldest first, unread.</summary>
    public IReadOnlyList<string> Paths() => Directory.Exists(folder)
        ? [.. Directory.GetFiles(folder, "*" + Extension).Where(f => f.EndsWith(Extension, StringComparison.Ordinal)).Order(StringComparer.Ordinal)]
        : [];

    public static void Remove(QueuedRun run) => File.Delete(run.Path);

    private static QueuedRun? Read(string path)
    {
        byte[]? bytes;
        using (var stream = File.OpenRead(path))
        {
            bytes = BoundedRead.ReadToEnd(stream, RecordingLimits.MaxFileBytes + 256);
        }
        int end = bytes == null ? -1 : Array.IndexOf(bytes, (byte)'\n', 0, Math.Min(bytes.Length, 128));
        if (end < 0)
        {
            return null;
        }
        string[] head = Encoding.ASCII.GetString(bytes!, 0, end).Split(' ');
        if (head.Length != 4 || head[0] + " " + head[1] + " " != Header
            || !int.TryParse(head[3], NumberStyles.None, CultureInfo.InvariantCulture, out int score))
        {
            return null;
        }
        byte[] recording = bytes![(end + 1)..];
        try
        {
            RecordingCodec.ReadHeader(recording);
        }
        catch (RecordingFormatException)
        {
            return null;
        }
        return new QueuedRun(path, head[2] == UntimedWord ? null : head[2], score, recording);
    }
}
