using Korvale.Engine;
using Korvale.Platform;
using Korvale.UI;

namespace Korvale.Daily;

/// <summary>
/// Which path the next run takes: armed with a day (the daily panel's Play), the next run that
/// begins plays that day's path and takes the arming with it; unarmed, a run draws a path of its
/// own. Kept in the world's services, so a fresh world (a replay, a verification) starts unarmed.
/// </summary>
public sealed class DailyRuns
{
    private int _armed;
    private int _always;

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

    /// <summary>Every run plays a day's path (<see cref="Always"/>).</summary>
    public bool AllDaily => _always != 0;

    /// <summary>Every run from now on plays the day's path (a demo of the daily path).</summary>
    public void Always(int day)
    {
        Arm(day);
        _always = day;
    }

    /// <summary>A run begins: the day it plays (0 for a path of its own), disarming.</summary>
    public int Take()
    {
        LastDay = _armed != 0 ? _armed : _always;
        _armed = 0;
        return LastDay;
    }

    /// <summary>Starts a run on the day's path from the main menu, as its play button does;
    /// false (and nothing armed) when the menu does not take a press now (not ready, sliding).</summary>
    public bool PlayFromMenu(World world, int day)
    {
        if (MainMenu.mainMenuInstance is not { IsDestroyed: false } menu || !menu.GamePlayBtn.interactable || !menu.ContainingScreen().enabled)
        {
            return false;
        }
        Arm(day);
        menu.OnGamePlay();
        if (Armed)
        {
            _armed = 0;
            return false;
        }
        return true;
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
