/*
 * Tests the store of daily best scores by writing through one DailyBests and reading through a
 * second one opened on the same temporary folder, so the values asserted have come back from disk.
 * A fresh folder and log list belong to each test, as xUnit builds a new instance per test and
 * disposes it afterwards. The file-damage cases work the other way round: they put the text in
 * place first and open the store over it.
 */
using Korvale.Desktop.Services.Daily;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Services;

/// <summary>The days' bests on this computer: kept across launches, never lowered, per
/// profile, written whole, and a file that does not read set aside rather than trusted.</summary>
public sealed class DailyBestsTests : IDisposable
{
    /// <summary>
    /// The file text in the theory below spells this day out as 20812, so the two have to change
    /// together.
    /// </summary>
    private const int Day = 20_812;
    private readonly TempDir _dir = new();
    private readonly List<string> _log = new();

    public void Dispose() => _dir.Dispose();

    private DailyBests Open() => new(_dir.Path, _log.Add);

    [Fact]
    public void A_days_best_is_kept_across_launches_per_profile_and_never_lowered()
    {
        var bests = Open();
        Assert.True(bests.Keep(Day, "Ada", 300));
        Assert.False(bests.Keep(Day, "Ada", 200));
        Assert.True(bests.Keep(Day, "Bo", 450));
        Assert.True(bests.Keep(Day + 1, "Ada", 20));

        var again = Open();
        Assert.Equal(300, again.BestOn(Day, "Ada"));
        Assert.Equal(20, again.BestOn(Day + 1, "Ada"));
        Assert.Equal(0, again.BestOn(Day - 1, "Ada"));
        Assert.Equal(new[] { ("Bo", 450), ("Ada", 300) }, again.Day(Day));
        // A leftover temporary file would mean that a write was begun and not finished by its
        // rename.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp-*"));
        Assert.Empty(_log);
    }

    [Fact]
    public void Only_the_last_days_are_kept()
    {
        var bests = Open();
        for (int d = 0; d < DailyBests.KeptDays + 5; d++)
        {
            bests.Keep(Day + d, "Ada", 10 + d);
        }
        // The days run from Day to Day + KeptDays + 4, five too many, so Day to Day + 4 drop out.
        // The oldest left is Day + 5, kept with 10 + 5 = 15.
        var again = Open();
        Assert.Equal(0, again.BestOn(Day + 4, "Ada"));
        Assert.Equal(15, again.BestOn(Day + 5, "Ada"));
    }

    [Theory]
    [InlineData("korvale-prefs 1\nhighscore=5\n", false)]
    [InlineData("", false)]
    [InlineData("korvale-daily 1\n20812 300 Ada\n20812 x Bo\n99 5 Cy\n20812 -4 Di\n20812 70 \u202eEve\n", true)]
    public void A_file_or_a_line_that_does_not_read_is_not_trusted(string text, bool kept)
    {
        File.WriteAllText(_dir.File(DailyBests.FileName), text);
        var bests = Open();
        Assert.Equal(kept ? 300 : 0, bests.BestOn(Day, "Ada"));
        Assert.Equal(kept ? 1 : 0, bests.Day(Day).Count);
        Assert.Equal(kept, File.Exists(_dir.File(DailyBests.FileName)));
        // A wrong or missing first line sets the whole file aside under a ".damaged-" name. With
        // the right first line the file stays, and of the lines for this day only Ada's 300
        // counts.
        Assert.Equal(kept ? 0 : 1, Directory.GetFiles(_dir.Path, DailyBests.FileName + ".damaged-*").Length);
    }
}
