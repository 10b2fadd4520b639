using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Daily;

/// <summary>
/// Which path the next run takes: armed with a day (the daily panel's Play), the next run that
/// begins plays that day's path and takes the arming with it; unarmed, a run draws a path of its
/// own. Kept in the world's services, so a fresh world (a replay, a verification) starts unarmed.
/// </summary>
public sealed class DailyRuns
{
    private int _armed;

    /// <summary>The day of the last run begun, 0 for a path of its own.</summary>
    public int LastDay { get; private set; }

    /// <summary>The world's daily runs, registered on first use.</summary>
    public static DailyRuns Of(World world)
    {
        if (world.Services.Find<DailyRuns>() is { } found)
        {
            return found;
        }
        var runs = new DailyRuns();
        world.Services.Register(runs);
        return runs;
    }

    /// <summary>The next run plays the day's path (a day that has one).</summary>
    public void Arm(int day)
    {
        if (!DailyPath.IsPlayable(day))
        {
            throw new ArgumentOutOfRangeException(nameof(day), day, "no daily path on that day");
        }
        _armed = day;
    }

    public bool Armed => _armed != 0;

    /// <summary>A run begins: the day it plays (0 for a path of its own), disarming.</summary>
    public int Take()
    {
        LastDay = _armed;
        _armed = 0;
        return LastDay;
    }

    /// <summary>After a daily run, the replay button plays today's path again (the platform's
    /// today, which may be the next day by now).</summary>
    public void ArmAgainAfterDaily(IDailyChallenge? platform)
    {
        if (LastDay != 0 && platform != null && DailyPath.IsPlayable(platform.Today))
        {
            Arm(platform.Today);
        }
    }
}
