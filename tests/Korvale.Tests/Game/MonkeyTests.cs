/*
 * Lets a seeded random tester press its way through 400 seconds of game time, and fails on a stuck
 * game, a fault, an error line in the log or too few presses.
 */
using Korvale.Demo;
using Korvale.Engine;

namespace Korvale.Tests.Game;

[Collection("World")]
public class MonkeyTests
{
    [Theory]
    [InlineData(11, false)]
    [InlineData(12, true)]
    [InlineData(13, true)]
    public void RandomInputNeverFaultsNorStrandsTheGame(int seed, bool online)
    {
        using var g = new GameHarness(online, seed: seed);
        g.Games.OwnEntry = new Korvale.Platform.LeaderboardEntry("u1", "tester", 40, 1);
        var monkey = MonkeyTester.Attach(g.World, seed);
        monkey.CheckEvery = 60;
        var frameTimes = new RandomSource(seed);
        while (g.World.Time.time < 400)
        {
            // Frame times vary from 1/240 to 1/10 of a second, repeatably for a given seed.
            g.World.Step(1f / frameTimes.Range(10f, 240f));
            Assert.True(monkey.Stuck == null, monkey.Stuck);
        }
        Assert.Empty(g.World.Faults);
        Assert.DoesNotContain(g.Log, l => l.StartsWith("error", StringComparison.Ordinal));
        Assert.True(monkey.Presses > 100);
    }
}
