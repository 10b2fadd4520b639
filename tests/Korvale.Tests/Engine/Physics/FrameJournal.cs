using Korvale.Engine;

namespace Korvale.Tests.Engine.Physics;

internal static class FrameJournal
{
    /// <summary>Runs one frame (after an optional change made between frames) and returns what it added to the journal.</summary>
    public static List<string> Frame(this World world, List<string> journal, Action? before = null)
    {
        int n = journal.Count;
        before?.Invoke();
        world.Step(1f / 60f);
        return journal.GetRange(n, journal.Count - n);
    }
}
