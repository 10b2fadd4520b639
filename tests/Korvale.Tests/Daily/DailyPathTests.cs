/*
 * Pins the two-way mapping between day numbers and path seeds: Seed goes forward, DayOf and
 * IsDaySeed go back, and DayOf answers 0 for a seed that belongs to no day. The other tests hold
 * the edges: days outside FirstDay to LastDay throw, and a moment is turned into a day by its UTC
 * date. Day numbers count from 1970-01-01, which makes 20,812 the date 2026-12-25.
 */
using Korvale.Daily;

namespace Korvale.Tests.Daily;

public class DailyPathTests
{
    [Theory]
    [InlineData(DailyPath.FirstDay)]
    [InlineData(20_812)]
    [InlineData(20_813)]
    [InlineData(50_000)]
    [InlineData(DailyPath.LastDay)]
    public void ADaysSeedIsRecognisedAsThatDays(int day)
    {
        int seed = DailyPath.Seed(day);
        Assert.Equal(day, DailyPath.DayOf(seed));
        Assert.True(DailyPath.IsDaySeed(seed));
    }

    [Fact]
    public void EveryDayHasASeedOfItsOwnAndNeighbouringDaysAreFarApart()
    {
        var seen = new HashSet<int>();
        for (int day = DailyPath.FirstDay; day <= DailyPath.LastDay; day++)
        {
            // Add returns false for a seed already in the set, so the first repeated one fails
            // with its day.
            Assert.True(seen.Add(DailyPath.Seed(day)), $"day {day} repeats a seed");
        }
        // Consecutive days differ in many bits: the paths are not near copies.
        int diff = System.Numerics.BitOperations.PopCount((uint)(DailyPath.Seed(20_812) ^ DailyPath.Seed(20_813)));
        // Two unrelated 32-bit numbers differ in 16 bits on average; the range allows 8 either
        // side of that.
        Assert.InRange(diff, 8, 24);
    }

    /// <summary>
    /// Zero lies below FirstDay, which leaves it free to mean "no day" in DayOf's answer.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(DailyPath.FirstDay - 1)]
    [InlineData(DailyPath.LastDay + 1)]
    [InlineData(-5)]
    public void DaysWithoutAPathHaveNoSeed(int day) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => DailyPath.Seed(day));

    [Fact]
    public void AlmostNoOtherSeedIsADaysSeed()
    {
        // The seeds around a day's, and the plain small numbers, are nobody's day.
        foreach (int seed in new[] { 0, 1, -1, 2, int.MaxValue, int.MinValue, DailyPath.Seed(20_812) + 1, DailyPath.Seed(20_812) - 1, DailyPath.Seed(20_812) ^ 1 })
        {
            Assert.Equal(0, DailyPath.DayOf(seed));
        }
        // The fixed seed makes the million draws the same on each run of a given runtime, so the
        // count below does not flicker.
        var random = new Random(7);
        int days = 0;
        for (int i = 0; i < 1_000_000; i++)
        {
            if (DailyPath.IsDaySeed(random.Next(int.MinValue, int.MaxValue)))
            {
                days++;
            }
        }
        // 63,553 days among 2^32 seeds: about 15 in a million.
        Assert.InRange(days, 1, 40);
    }

    /// <summary>
    /// The last row shows the offset at work: 01:30 at +03:00 is 22:30 UTC on the day before, so
    /// the day is 20,812 and not 20,813.
    /// </summary>
    [Theory]
    [InlineData("2026-01-01T00:00:00Z", DailyPath.FirstDay, "2026-01-01")]
    [InlineData("2026-12-25T23:59:59Z", 20_812, "2026-12-25")]
    [InlineData("2026-12-26T00:00:00Z", 20_813, "2026-12-26")]
    [InlineData("2026-12-26T01:30:00+03:00", 20_812, "2026-12-25")]
    public void TheDayIsTheUtcDate(string moment, int day, string date)
    {
        Assert.Equal(day, DailyPath.DayAt(DateTimeOffset.Parse(moment, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(date, DailyPath.DateOf(day));
    }
}
