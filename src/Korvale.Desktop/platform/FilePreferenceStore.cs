using System.Globalization;
using Korvale.Platform;
using Korvale.Scoring;

namespace Korvale.Desktop.Platform;

/// <summary>
/// The desktop preference store: one small text file (see <see cref="PreferenceFileFormat"/>
/// for its layout), read once when the store is created and rewritten whole on every change.
///
/// Each write goes to a temporary file beside the real one, which is flushed to disk and then
/// renamed over it, and the folder is flushed after that (on Linux). A crash, a kill or a power
/// cut at any moment therefore leaves either the old values or the new ones, never a mixture.
/// A temporary file left behind by a killed write is removed when the next store opens. The
/// folder and the file are made private to the user (see <see cref="PrivateFiles"/>).
///
/// The best score ("highscore") is the one value that only ever grows between writers: before
/// each write the store reads the file again, and when it holds a best that some other writer
/// stored (it differs from what this store last read or wrote there), this store's best is
/// never written below it from then on: the higher one is kept, in memory and in the file,
/// with a log line. A second copy of the game, or a second store on the same file, can
/// therefore never replace a higher best with a lower one. Below that, this store's own
/// changes, lower ones too, are written as they are set, and every other key is simply this
/// store's latest value.
///
/// A file that cannot be read or fails its checks is moved aside as
/// <c>&lt;name&gt;.damaged-yyyyMMdd-HHmmss</c> (kept for inspection, see <see cref="DamagedFile"/>),
/// one log line says so, and the store starts empty, so every reader gets its default.
///
/// When the file cannot be written (a folder that cannot be created or written, a full disk),
/// the values are still kept in memory for this launch; the first failure is logged, and the
/// next successful write after it. Setting a key to the value it already holds writes nothing
/// unless an earlier write failed, so nothing that was set is ever lost by skipping it.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStore
{
    private const string TempMarker = ".tmp-";

    private readonly string _path;
    private readonly string _directory;
    private readonly string _fileName;
    private readonly Action<string> _log;
    private readonly string _header;
    private readonly string _tag;
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private bool _fileMatchesMemory = true;

    /// <summary>The best the file held when this store last read or wrote it (null: none).</summary>
    private int? _bestOnDisk;

    /// <summary>The highest best another writer stored in the file while this store was open.</summary>
    private int? _othersBest;

    /// <param name="path">The file, normally <c>prefs.txt</c> in the data folder. Its folder is
    /// created by the first write if it does not exist.</param>
    /// <param name="log">Takes the store's log lines (what was set aside, writes that failed).</param>
    /// <param name="header">The file's first line: another file of the same layout has its own.</param>
    /// <param name="tag">What the log lines start with.</param>
    public FilePreferenceStore(string path, Action<string> log, string header = PreferenceFileFormat.Header, string tag = "prefs")
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        _path = Path.GetFullPath(path);
        _directory = Path.GetDirectoryName(_path) ?? throw new ArgumentException("The preferences file needs a folder.", nameof(path));
        _fileName = Path.GetFileName(_path);
        if (_fileName.Length == 0)
        {
            throw new ArgumentException("The preferences path names a folder, not a file.", nameof(path));
        }

        _log = log;
        _header = header;
        _tag = tag;
        RemoveLeftoverTempFiles();
        Load();
    }

    /// <summary>The full path of the file behind this store.</summary>
    public string FilePath => _path;

    public override int GetInt(string key, int defaultValue)
    {
        CheckKey(key);
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public override void SetInt(string key, int value)
    {
        CheckKey(key);
        if (_fileMatchesMemory && _values.TryGetValue(key, out int current) && current == value)
        {
            return;
        }

        _values[key] = value;
        Save();
    }

    /// <summary>Sets several keys in one write, so the file never holds some of them changed
    /// and others not.</summary>
    public void SetInts(ReadOnlySpan<(string Key, int Value)> entries)
    {
        bool changed = !_fileMatchesMemory;
        foreach (var (key, value) in entries)
        {
            CheckKey(key);
            changed |= !_values.TryGetValue(key, out int current) || current != value;
        }
        if (!changed)
        {
            return;
        }
        foreach (var (key, value) in entries)
        {
            _values[key] = value;
        }
        Save();
    }

    public override bool HasKey(string key)
    {
        CheckKey(key);
        return _values.ContainsKey(key);
    }

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? problem = PreferenceFileFormat.KeyProblem(key);
        if (problem != null)
        {
            throw new ArgumentException($"Cannot use \"{key}\" as a preference key: {problem}.", nameof(key));
        }
    }

    private void Load()
    {
        if (Directory.Exists(_path))
        {
            SetAside("is a folder, not a file");
            return;
        }

        string? problem = Read(_values, out bool missing);
        if (problem != null)
        {
            SetAside(problem);
        }
        else if (!missing)
        {
            _bestOnDisk = Best(_values);
        }
    }

    /// <summary>Reads and decodes the file into <paramref name="values"/> (left empty on any
    /// failure). Gives what is wrong with it, or null when it is whole or missing.</summary>
    private string? Read(Dictionary<string, int> values, out bool missing)
    {
        missing = false;
        values.Clear();
        byte[]? bytes;
        long length = 0;
        try
        {
            using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read);
            bytes = BoundedRead.ReadToEnd(stream, PreferenceFileFormat.MaxFileBytes);
            if (bytes == null)
            {
                length = stream.Length;
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            missing = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"could not be read ({e.Message})";
        }

        if (bytes == null)
        {
            return $"is far too large to be a preferences file ({length} bytes)";
        }

        return PreferenceFileFormat.TryDecode(bytes, values, out string problem, _header) ? null : problem;
    }

    private static int? Best(Dictionary<string, int> values) => values.TryGetValue(PreferenceKeys.highscore, out int best) ? best : null;

    /// <summary>
    /// Notes a best that another writer stored since this store last read or wrote the file,
    /// and raises this store's best to the highest such best. A file that cannot be read now is
    /// left to the write that follows, as before.
    /// </summary>
    private void KeepAnotherWritersHigherBest()
    {
        var onDisk = new Dictionary<string, int>(StringComparer.Ordinal);
        if (Read(onDisk, out _) == null && Best(onDisk) is int stored && stored != _bestOnDisk)
        {
            _bestOnDisk = stored;
            _othersBest = Math.Max(_othersBest ?? stored, stored);
        }

        int? mine = Best(_values);
        if (_othersBest is int others && (mine == null || others > mine))
        {
            _values[PreferenceKeys.highscore] = others;
            _log($"{_tag}: another writer stored a best of {others} in {_path}, higher than this copy's {mine?.ToString(CultureInfo.InvariantCulture) ?? "none"}; keeping {others}");
        }
    }

    /// <summary>Moves the unusable file out of the way, keeping it, and logs one line.</summary>
    private void SetAside(string problem)
    {
        _values.Clear();
        string? target = DamagedFile.SetAside(_path, DateTime.Now, out string? reason);
        _log(target != null
            ? $"{_tag}: {_path} {problem}; moved it aside to {target} and starting with default settings"
            : $"{_tag}: {_path} {problem}; could not move it aside ({reason}); starting with default settings");
    }

    private void RemoveLeftoverTempFiles()
    {
        var options = new EnumerationOptions { MatchType = MatchType.Simple, IgnoreInaccessible = true, RecurseSubdirectories = false };
        string prefix = _fileName + TempMarker;
        try
        {
            foreach (string file in Directory.EnumerateFiles(_directory, prefix + "*", options))
            {
                if (Path.GetFileName(file).StartsWith(prefix, StringComparison.Ordinal))
                {
                    TryDelete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing or unreadable folder has no leftovers we could remove anyway.
        }
    }

    private void Save()
    {
        KeepAnotherWritersHigherBest();
        byte[] bytes = PreferenceFileFormat.Encode(_values, _header);

        // Named after the process: two copies of the game never share a temporary file.
        string temp = _path + TempMarker + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            PrivateFiles.CreateFolder(_directory);
            using (var stream = new FileStream(temp, PrivateFiles.Creating(FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1)))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, _path, overwrite: true);
            _bestOnDisk = Best(_values);
            DirectorySync.Flush(_directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            if (_fileMatchesMemory)
            {
                _fileMatchesMemory = false;
                _log($"{_tag}: could not save to {_path} ({e.Message}); settings are kept in memory for this launch only");
            }

            return;
        }

        if (!_fileMatchesMemory)
        {
            _fileMatchesMemory = true;
            _log($"{_tag}: saving to {_path} works again; every setting is stored");
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Removed at the next open instead.
        }
    }
}
