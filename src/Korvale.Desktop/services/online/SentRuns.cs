using System.Globalization;
using System.Text;
using Korvale.Desktop.Platform;

namespace Korvale.Desktop.Services.Online;

/// <summary>
/// The last runs sent to one server, as the leaderboard screen marks them across launches, in
/// <c>sent.txt</c> of the server's folder: one line each, <c>RUNID SCORE timed|untimed STATE
/// REASON</c> (<c>-</c> for none), at most <see cref="Kept"/>, written whole and atomically off the
/// main thread, one write at a time. A line that does not read is skipped.
/// </summary>
public sealed class SentRuns(string path)
{
    public const string FileName = "sent.txt";
    public const int Kept = 20;

    private readonly Lock _writing = new();

    public string FilePath => path;

    public IReadOnlyList<Submission> Load()
    {
        if (!File.Exists(path))
        {
            return [];
        }
        byte[]? bytes;
        using (var stream = File.OpenRead(path))
        {
            bytes = BoundedRead.ReadToEnd(stream, 64 * 1024);
        }
        var runs = new List<Submission>();
        foreach (string line in bytes == null ? [] : Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            string[] f = line.Split(' ');
            if (f.Length == 5 && int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int score) && f[2] is "timed" or "untimed")
            {
                runs.Add(new Submission(f[0], score, f[2] == "untimed", f[3], f[4] == "-" ? null : f[4]));
            }
        }
        return runs;
    }

    public void Save(IReadOnlyList<Submission> runs)
    {
        var text = new StringBuilder();
        foreach (var s in runs.TakeLast(Kept))
        {
            text.Append(Word(s.RunId)).Append(' ').Append(s.Score.ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(s.Untimed ? "untimed" : "timed").Append(' ').Append(Word(s.State)).Append(' ').Append(Word(s.Reason)).Append('\n');
        }
        lock (_writing)
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(text.ToString()));
        }
    }

    /// <summary>A value from the server as one word of the file.</summary>
    private static string Word(string? s)
    {
        string w = new([.. (s ?? "").Where(c => c > ' ' && c < 127)]);
        return w.Length is > 0 and <= 64 ? w : "-";
    }
}
