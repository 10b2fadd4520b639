/*
 * Plays the seeded miniature run twice from scratch and requires equal journals, so any report
 * order that varies between runs fails the comparison.
 */
namespace Korvale.Tests.Engine.Physics;

public class RunDeterminismTests
{
    [Fact]
    public void TheSameRunReportsTheSameContactsAndEntriesInTheSameOrder()
    {
        List<string> Run()
        {
            var run = RunScene.Start(seed: 7);
            for (int i = 0; i < 1500; i++)
            {
                run.Frame();
            }
            return run.Journal;
        }

        var first = Run();
        // Without these two checks, two empty journals would compare equal and pass.
        Assert.Contains(first, line => line.StartsWith("player touches piece"));
        Assert.Contains(first, line => line == "trigger enters edge");
        Assert.Equal(first, Run());
    }
}
