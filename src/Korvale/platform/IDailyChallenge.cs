namespace Korvale.Platform;

/// <summary>
/// The platform's side of the daily challenge: which UTC day it is, the daily panel, and the
/// player's best per day on this computer. Where one is registered the main menu shows the
/// DAILY pill. The game never reads a clock: the day comes from here, and a run on a day's path
/// gets that day's seed (<see cref="Daily.DailyPath"/>) like any other seed.
/// </summary>
public interface IDailyChallenge
{
    /// <summary>Today's UTC day (days since 1970-01-01) as the platform sees it now; 0 when it
    /// cannot tell (a clock outside the days that have a path).</summary>
    int Today { get; }

    /// <summary>Opens the daily panel over the menu; a second call while it is open does nothing.</summary>
    void Show();

    /// <summary>The player's best on the day's path on this computer, 0 for none.</summary>
    int BestOn(int day);

    /// <summary>A run on the day's path begins in this frame (the platform may fetch what the
    /// day's board needs to time it).</summary>
    void RunBegins(int day);

    /// <summary>A run on the day's path has a settled score (at each crash and at its end):
    /// the day's best is kept when this beats it. Never touches the all-time best.</summary>
    void Scored(int day, int score);
}
