/*
 * Opens a copy of a stored preferences file in a temporary folder, so the fixture itself is never
 * written. OpenCopy returns the store with the path and the fixture's bytes; one test reads each
 * value and checks that the file is left as it was, the other changes a value and restores it,
 * then compares the bytes.
 */
using Korvale.Desktop.Platform;
using Korvale.Scoring;

namespace Korvale.Desktop.Tests.Prefs;

/// <summary>
/// A preferences file written by the 1.0 store (Fixtures/prefs-1.0.txt, kept byte for byte)
/// must open unchanged with today's store: players keep their settings across updates.
/// </summary>
public sealed class StoredPrefsFileTests : IDisposable
{
    private static readonly string FixturePath = Path.Combine(AppContext.BaseDirectory, "Prefs", "Fixtures", "prefs-1.0.txt");

    private readonly TempFolder _folder = new();
    private readonly List<string> _log = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, int> StoredValues() => new()
    {
        { PreferenceKeys.highscore, 1487 },
        { PreferenceKeys.themeCounter, 3 },
        { PreferenceKeys.audioState, 0 },
        { PreferenceKeys.adloaded, 1 },
        { PreferenceKeys.heartCollected, 1 },
    };

    private (FilePreferenceStore store, string path, byte[] fixture) OpenCopy()
    {
        byte[] fixture = File.ReadAllBytes(FixturePath);
        string path = _folder.File("prefs.txt");
        File.WriteAllBytes(path, fixture);
        return (new FilePreferenceStore(path, _log.Add), path, fixture);
    }

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Every_value_of_a_1_0_file_reads_back_and_the_file_stays_in_place(string key, int stored)
    {
        var (store, path, fixture) = OpenCopy();

        Assert.True(store.HasKey(key));
        // -99 is none of the stored values, so a fallback to the default would show.
        Assert.Equal(stored, store.GetInt(key, -99));
        Assert.Empty(_log);
        Assert.Empty(_folder.Entries("prefs.txt.")); // nothing set aside, no temporary file
        Assert.Equal(fixture, File.ReadAllBytes(path));
    }

    [Fact]
    public void Writing_a_1_0_file_back_gives_the_same_bytes()
    {
        var (store, path, fixture) = OpenCopy();
        int best = store.GetInt(PreferenceKeys.highscore, 0);

        // Setting the value already held writes nothing, so the best goes from 1487 to 1488 and
        // back to force two real writes; the second takes effect because a store may lower a best
        // it wrote itself.
        store.SetInt(PreferenceKeys.highscore, best + 1);
        Assert.NotEqual(fixture, File.ReadAllBytes(path));
        store.SetInt(PreferenceKeys.highscore, best);

        Assert.Equal(fixture, File.ReadAllBytes(path));
        Assert.Empty(_log);
        Assert.Equal(["prefs.txt"], _folder.Entries("prefs.txt"));
    }
}
