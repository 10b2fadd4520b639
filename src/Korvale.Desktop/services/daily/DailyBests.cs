using System.Globalization;
using System.Text;
using Korvale.Daily;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Services.Leaderboard;

namespace Korvale.Desktop.Services.Daily;

/// <summary>
/// Each local profile's best on each day's path on this computer, in <c>daily.txt</c> of the
/// data folder: a first line <c>korvale-daily 1</c>, then one line per day and profile,
/// <c>DAY SCORE NAME</c>. The file is replaced whole and atomically on every new best
/// (<see cref="AtomicFile"/>), so a crash or a kill leaves the old bests or the new ones; the
/// last <see cref="KeptDays"/> days are kept. A best is never lowered. A file that does not read
/// (another program's, damaged) is set aside as <c>daily.txt.damaged-&lt;time&gt;</c> and the
/// bests start afresh; a line that does not read is dropped. All on the main thread: the file is
/// small (at most <see cref="MaxBytes"/>).
/// </summary>
public sealed class DailyBests
{
    public const string FileName = "daily.txt";
    public const string Header = "korvale-daily 1";
    public const int KeptDays = 60;
    public const int MaxBytes = 64 * 1024;

    private const int MaxNameLength = 24;

    private readonly string _path;
    private readonly Action<string> _log;
    private readonly Dictionary<(int Day, string Name), int> _bests = new();

    public DailyBests(string dataDir, Action<string> log)
    {
        _path = Path.Combine(dataDir, FileName);
        _log = log;
        Load();
    }

    public string FilePath => _path;

    /// <summary>The profile's best on the day, 0 for none.</summary>
    public int BestOn(int day, string name) => _bests.GetValueOrDefault((day, Clean(name)));

    /// <summary>Every profile's best on the day, highest first (equal scores by name).</summary>
    public IReadOnlyList<(string Name, int Score)> Day(int day) =>
        [.. _bests.Where(b => b.Key.Day == day).OrderByDescending(b => b.Value).ThenBy(b => b.Key.Name, StringComparer.Ordinal).Select(b => (b.Key.Name, b.Value))];

    /// <summary>Keeps the score when it beats the profile's best on the day; true when it did
    /// and the file now holds it.</summary>
    public bool Keep(int day, string name, int score)
    {
        if (!DailyPath.IsPlayable(day) || score <= 0)
        {
            return false;
        }
        var key = (day, Clean(name));
        if (_bests.GetValueOrDefault(key) >= score)
        {
            return false;
        }
        _bests[key] = score;
        foreach (var old in _bests.Keys.Select(k => k.Day).Distinct().OrderDescending().Skip(KeptDays).ToList())
        {
            foreach (var k in _bests.Keys.Where(k => k.Day == old).ToList())
            {
                _bests.Remove(k);
            }
        }
        try
        {
            AtomicFile.Write(_path, Encoding.UTF8.GetBytes(Text()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"daily: cannot keep the day's best in {_path} ({e.Message}); it counts for this session only");
            return false;
        }
    }

    private string Text()
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (var ((day, name), score) in _bests.OrderBy(b => b.Key.Day).ThenBy(b => b.Key.Name, StringComparer.Ordinal))
        {
            text.Append(day.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(score.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(name).Append('\n');
        }
        return text.ToString();
    }

    private void Load()
    {
        byte[]? bytes;
        try
        {
            if (!File.Exists(_path))
            {
                return;
            }
            using var stream = File.OpenRead(_path);
            bytes = BoundedRead.ReadToEnd(stream, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"daily: cannot read {_path} ({e.Message}); the days' bests start empty this session");
            return;
        }
        string[] lines = bytes == null ? [] : Encoding.UTF8.GetString(bytes).Split('\n');
        if (lines.Length == 0 || lines[0] != Header)
        {
            string? aside = DamagedFile.SetAside(_path, DateTime.UtcNow, out string? reason);
            _log(aside != null
                ? $"daily: {_path} is not a file of the days' bests; kept as {aside}, the bests start afresh"
                : $"daily: {_path} is not a file of the days' bests and cannot be set aside ({reason}); the bests start afresh");
            return;
        }
        foreach (string line in lines.Skip(1))
        {
            string[] f = line.Split(' ', 3);
            if (f.Length == 3
                && int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int day) && DailyPath.IsPlayable(day)
                && int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int score) && score > 0
                && Clean(f[2]) == f[2] && f[2].Length > 0)
            {
                var key = (day, f[2]);
                _bests[key] = Math.Max(score, _bests.GetValueOrDefault(key));
            }
        }
    }

    /// <summary>A profile's name as the file keeps it: printable, one line, at most 24 characters.</summary>
    private static string Clean(string name) => PlainText.Of(name.Trim(), MaxNameLength).Trim() is { Length: > 0 } n ? n : "Player";
}
