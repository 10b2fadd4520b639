/*
 * Exercises FilePreferenceStore through real files: a test writes or damages prefs.txt in its own
 * temporary folder, opens stores with Open, and compares values, folder entries and log messages.
 * A store reads its file while it is being constructed, so persistence is checked by opening
 * another store on the same path. Stores opened in one test share _log, so an empty list means
 * that none of them reported anything. Signed gives a file a correct checksum, which lets a
 * damaged body be refused for its content alone.
 */
using System.IO.Hashing;
using System.Text;
using Korvale.Desktop.Platform;
using Korvale.Scoring;

namespace Korvale.Desktop.Tests.Prefs;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = new();

    private string PrefsPath => _folder.File("prefs.txt");

    public void Dispose() => _folder.Dispose();

    private FilePreferenceStore Open(string? path = null) => new(path ?? PrefsPath, _log.Add);

    /// <summary>A file in the stored layout whose end line carries the right checksum for <paramref name="body"/>.</summary>
    private static byte[] Signed(string body) => Signed(Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// The checksum covers the body up to and including its last line break and is written as eight
    /// lower-case hex digits. Taking bytes allows a body that is not valid UTF-8.
    /// </summary>
    private static byte[] Signed(byte[] body) => [.. body, .. Encoding.ASCII.GetBytes($"end {Crc32.HashToUInt32(body):x8}\n")];

    private static void AssertEmpty(FilePreferenceStore store)
    {
        foreach (string key in PreferenceKeys.All)
        {
            Assert.False(store.HasKey(key));
            // A default other than 0 shows that the caller's default comes back, not a zero for a
            // missing key.
            Assert.Equal(-7, store.GetInt(key, -7));
        }
    }

    [Theory]
    [InlineData("highscore", 0)]
    [InlineData("themeCounter", 3)]
    [InlineData("audioState", -1)]
    [InlineData("adloaded", int.MaxValue)]
    [InlineData("heartCollected", int.MinValue)]
    [InlineData("", 5)]
    [InlineData("spaces and\ttabs", 6)]
    [InlineData("Grüße ключ 鍵 🎮", 7)]
    [InlineData("HIGHSCORE", 8)]
    public void A_value_survives_closing_and_reopening(string key, int value)
    {
        var first = Open();
        // The second key lets a case catch interference: HIGHSCORE must not overwrite the 42 under
        // highscore, while the highscore case itself replaces 42 with 0, which must count as a
        // stored value.
        first.SetInt(PreferenceKeys.highscore, 42);
        first.SetInt(key, value);

        var reopened = Open();

        Assert.True(reopened.HasKey(key));
        Assert.Equal(value, reopened.GetInt(key, 99));
        Assert.Equal(key == PreferenceKeys.highscore ? value : 42, reopened.GetInt(PreferenceKeys.highscore, 99));
        Assert.Empty(_log);
        Assert.Empty(_folder.Entries("prefs.txt.")); // no temporary or damaged files left behind
    }

    [Fact]
    public void The_file_is_the_documented_text_with_keys_in_order_and_a_checksum()
    {
        var store = Open();
        // Set in an order unlike the sorted one expected below, so writing keys in call order
        // would fail.
        store.SetInt(PreferenceKeys.themeCounter, 2);
        store.SetInt(PreferenceKeys.audioState, 1);
        store.SetInt(PreferenceKeys.highscore, -15);

        byte[] expected = Signed("korvale-prefs 1\naudioState=1\nhighscore=-15\nthemeCounter=2\n");
        // Compared as text first for a readable failure; ReadAllText drops a BOM, so catching one
        // needs the byte comparison after it.
        Assert.Equal(Encoding.UTF8.GetString(expected), File.ReadAllText(PrefsPath));
        Assert.Equal(expected, File.ReadAllBytes(PrefsPath)); // byte for byte: no BOM, LF only
    }

    [Fact]
    public void A_first_launch_gives_defaults_logs_nothing_and_creates_folders_only_when_writing()
    {
        string nested = Path.Combine(_folder.Path, "data", "korvale", "prefs.txt");

        var store = Open(nested);

        AssertEmpty(store);
        Assert.False(Directory.Exists(Path.GetDirectoryName(nested)));
        store.SetInt(PreferenceKeys.themeCounter, 1);
        Assert.Equal(1, Open(nested).GetInt(PreferenceKeys.themeCounter, 0));
        Assert.Empty(_log);
    }

    // Not enumerated at discovery: the lone surrogate would not survive the runner's serialisation.
    public static TheoryData<string> UnstorableKeys() => new() { "a=b", "=", "line\nbreak", "carriage\rreturn", "half \uD83C pair" };

    /// <summary>
    /// The file stores key=value, one to a line, in UTF-8: an equals sign or line break in a key
    /// would be read back differently, and half a surrogate pair has no encoding.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnstorableKeys), DisableDiscoveryEnumeration = true)]
    public void Keys_the_file_cannot_hold_are_refused_by_every_operation(string key)
    {
        var store = Open();

        Assert.Throws<ArgumentException>(() => store.SetInt(key, 1));
        Assert.Throws<ArgumentException>(() => store.GetInt(key, 1));
        Assert.Throws<ArgumentException>(() => store.HasKey(key));
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void Setting_the_value_a_key_already_holds_writes_nothing()
    {
        var store = Open();
        store.SetInt(PreferenceKeys.heartCollected, 0);
        File.Delete(PrefsPath); // any write would bring the file back

        store.SetInt(PreferenceKeys.heartCollected, 0);
        Assert.False(File.Exists(PrefsPath));

        // A changed value must still be written, which shows that the missing file came from the
        // equal value and not from a store that had stopped writing.
        store.SetInt(PreferenceKeys.heartCollected, 1);
        Assert.Equal(1, Open().GetInt(PreferenceKeys.heartCollected, -1));
    }

    /// <summary>
    /// Two stores opened on one file (as two copies of the game would), each writing its whole
    /// copy in turn. Steps are "store key value", separated by ';'. The best is never lowered
    /// below what the other store wrote; a store's own lower best is still written; other keys
    /// are the last writer's.
    /// </summary>
    [Theory]
    [InlineData("a highscore 500; b themeCounter 2", 500, 2)]
    [InlineData("a highscore 500; b highscore 300", 500, 0)]
    [InlineData("a highscore 500; b highscore 900", 900, 0)]
    [InlineData("a highscore 500; b themeCounter 2; a themeCounter 3; b audioState 0", 500, 2)]
    [InlineData("a highscore 500; b highscore 300; b themeCounter 3", 500, 3)]
    [InlineData("a highscore 500; a highscore 250", 250, 0)]
    [InlineData("a highscore 500; b highscore 700; a themeCounter 1; a highscore 600", 700, 1)]
    public void Two_stores_writing_in_turn_never_lower_the_other_ones_best(string steps, int best, int theme)
    {
        // Gives both stores the same starting file with no best in it, and themeCounter its
        // expected 0 in the cases that never set it.
        Open().SetInt(PreferenceKeys.themeCounter, 0);
        var stores = new Dictionary<char, FilePreferenceStore> { ['a'] = Open(), ['b'] = Open() };

        // Traced for the fourth case: a writes 500; b, opened earlier, writes theme 2 yet keeps
        // the 500 in the file; a writes theme 3; b then writes its own copy, so theme returns to
        // 2. In the last case a sets 600 after b's 700, and 700 stays.
        foreach (string step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            string[] parts = step.Split(' ');
            stores[parts[0][0]].SetInt(parts[1], int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
        }

        var reopened = Open();
        Assert.Equal(best, reopened.GetInt(PreferenceKeys.highscore, -1));
        Assert.Equal(theme, reopened.GetInt(PreferenceKeys.themeCounter, -1));
        string last = steps.Split(';', StringSplitOptions.TrimEntries)[^1];
        Assert.Equal(best, stores[last[0]].GetInt(PreferenceKeys.highscore, -1)); // the last writer holds what it wrote
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_write_is_ignored_and_removed()
    {
        Open().SetInt(PreferenceKeys.highscore, 10);
        File.WriteAllText(PrefsPath + ".tmp-4242", "korvale-prefs 1\nhighscore=99"); // cut short mid-write

        var store = Open();

        Assert.Equal(10, store.GetInt(PreferenceKeys.highscore, 0));
        Assert.Empty(_folder.Entries("prefs.txt.tmp-"));
        Assert.Empty(_log);
    }

    /// <summary>
    /// Each entry pairs a label with an action that writes one kind of damage. Where the whole file
    /// comes unaltered from Signed the checksum is right, so the header, line or number rule must
    /// refuse it: 2147483648, for instance, is int.MaxValue + 1.
    /// </summary>
    public static TheoryData<string, Action<string>> DamagedFiles() => new()
    {
        { "empty", path => File.WriteAllBytes(path, []) },
        { "garbage", path => File.WriteAllBytes(path, RandomBytes(300, seed: 7)) },
        { "cut short", path => File.WriteAllText(path, "korvale-prefs 1\nhighscore=12") },
        { "checksum no longer matches", path => File.WriteAllBytes(path, Tampered(Signed("korvale-prefs 1\nhighscore=1234\n"))) },
        { "end line without checksum", path => File.WriteAllText(path, "korvale-prefs 1\nhighscore=1234\nend\n") },
        { "other header", path => File.WriteAllBytes(path, Signed("korvale-prefs 2\nhighscore=5\n")) },
        { "CRLF line ends", path => File.WriteAllBytes(path, Signed("korvale-prefs 1\r\nhighscore=5\r\n")) },
        { "line without =", path => File.WriteAllBytes(path, Signed("korvale-prefs 1\nhighscore\n")) },
        { "value not a number", path => File.WriteAllBytes(path, Signed("korvale-prefs 1\nhighscore=ten\n")) },
        { "value beyond 32 bits", path => File.WriteAllBytes(path, Signed("korvale-prefs 1\nhighscore=2147483648\n")) },
        { "value with spaces", path => File.WriteAllBytes(path, Signed("korvale-prefs 1\nhighscore= 5\n")) },
        { "key twice", path => File.WriteAllBytes(path, Signed("korvale-prefs 1\nhighscore=5\nhighscore=6\n")) },
        { "far too large", path => File.WriteAllBytes(path, [.. Signed("korvale-prefs 1\nhighscore=5\n"), .. new byte[1 << 20]]) },
        { "key not UTF-8", path => File.WriteAllBytes(path, Signed([.. "korvale-prefs 1\n"u8, 0xFF, 0xFE, (byte)'=', (byte)'1', (byte)'\n'])) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_and_kept_with_one_log_line_and_defaults(string damage, Action<string> makeDamaged)
    {
        makeDamaged(PrefsPath);
        byte[] original = File.ReadAllBytes(PrefsPath);

        var store = Open();

        AssertEmpty(store);
        Assert.False(File.Exists(PrefsPath), $"the {damage} file was left in place");
        string aside = Assert.Single(_folder.Entries("prefs.txt.damaged-"));
        Assert.Matches(@"^prefs\.txt\.damaged-\d{8}-\d{6}$", aside);
        Assert.Equal(original, File.ReadAllBytes(_folder.File(aside)));
        string line = Assert.Single(_log);
        Assert.Contains(PrefsPath, line);
        Assert.Contains(aside, line);

        // The store that met the damage stays usable: it writes a new file, which opens without a
        // second log line.
        store.SetInt(PreferenceKeys.highscore, 3);
        Assert.Equal(3, Open().GetInt(PreferenceKeys.highscore, 0));
        Assert.Single(_log);
    }

    [Fact]
    public void Every_cut_of_a_valid_file_is_detected()
    {
        var writer = Open();
        foreach (string key in PreferenceKeys.All)
        {
            // Gives values of several digits, such as 9007 for highscore, so some cuts end inside
            // a number and leave a shorter one that still parses.
            writer.SetInt(key, key.Length * 1000 + 7);
        }

        byte[] whole = File.ReadAllBytes(PrefsPath);
        // The longest cut drops just the final line break, so even that counts as damage.
        for (int length = 0; length < whole.Length; length++)
        {
            // Cleared each time, so the single log line asserted below belongs to this cut.
            _log.Clear();
            File.WriteAllBytes(PrefsPath, whole[..length]);

            var store = Open();

            Assert.False(store.HasKey(PreferenceKeys.highscore), $"a file cut to {length} of {whole.Length} bytes was taken as whole");
            Assert.Single(_log);
            foreach (string aside in _folder.Entries("prefs.txt.damaged-"))
            {
                File.Delete(_folder.File(aside));
            }
        }
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_set_aside_with_its_contents()
    {
        Directory.CreateDirectory(PrefsPath);
        File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "keep me");

        var store = Open();

        AssertEmpty(store);
        string aside = Assert.Single(_folder.Entries("prefs.txt.damaged-"));
        // The folder moves as a whole, so its contents stay readable under the new name and the
        // path is free for a file.
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(_folder.File(aside), "inside.txt")));
        Assert.Contains("folder", Assert.Single(_log));
        store.SetInt(PreferenceKeys.audioState, 0);
        Assert.True(File.Exists(PrefsPath));
        Assert.Equal(0, Open().GetInt(PreferenceKeys.audioState, 1));
    }

    [Fact]
    public void Files_damaged_twice_in_a_row_are_both_kept()
    {
        File.WriteAllText(PrefsPath, "first");
        // The result is unused because constructing the store is what sets the file aside. The
        // second round follows at once, and its copy must not overwrite the first.
        Open();
        File.WriteAllText(PrefsPath, "second");
        Open();

        string[] aside = _folder.Entries("prefs.txt.damaged-");
        Assert.Equal(2, aside.Length);
        Assert.Equal(new[] { "first", "second" }, aside.Select(name => File.ReadAllText(_folder.File(name))).Order(StringComparer.Ordinal));
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_and_logs_the_first_failure_and_the_recovery()
    {
        string blocker = _folder.File("data");
        File.WriteAllText(blocker, "a file where the data folder should be");
        string path = Path.Combine(blocker, "prefs.txt");
        var store = Open(path);

        // Each of these three writes fails, since the path runs through a plain file, but only the
        // first failure is logged.
        store.SetInt(PreferenceKeys.highscore, 100);
        store.SetInt(PreferenceKeys.themeCounter, 2);
        store.SetInt(PreferenceKeys.highscore, 150);

        Assert.Equal(150, store.GetInt(PreferenceKeys.highscore, 0));
        Assert.Equal(2, store.GetInt(PreferenceKeys.themeCounter, 0));
        string failure = Assert.Single(_log);
        Assert.Contains(path, failure);
        Assert.Contains("memory", failure);

        File.Delete(blocker);
        store.SetInt(PreferenceKeys.themeCounter, 2); // same value, but the file is behind: written anyway

        Assert.Equal(2, _log.Count);
        Assert.Contains("again", _log[1]);
        var reopened = Open(path);
        // The best was never set after the recovery; it arrives because a write stores the whole
        // copy held in memory.
        Assert.Equal(150, reopened.GetInt(PreferenceKeys.highscore, 0));
        Assert.Equal(2, reopened.GetInt(PreferenceKeys.themeCounter, 0));
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(blocker)); // no temporary files
    }

    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        // A fixed seed yields the same bytes on each run, so a failure can be repeated.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Changes the first 4 to a 5, so 1234 becomes 1235: still a valid number, which leaves the
    /// checksum as the sole sign of damage. A file without a 4 would make IndexOf return -1 and the
    /// indexing throw.
    /// </summary>
    private static byte[] Tampered(byte[] file)
    {
        byte[] copy = file.ToArray();
        int digit = Array.IndexOf(copy, (byte)'4');
        copy[digit] = (byte)'5';
        return copy;
    }
}
