using Korvale.Daily;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Services.Online;
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Desktop.Services.Daily;

/// <summary>
/// The daily challenge on the desktop. Today is the UTC date of the system clock (or the
/// <c>--day</c> given), read here, outside the game's logic, and handed to the run as its day.
/// The daily panel (<see cref="DailyScreen"/>) shows the day's board from the server when
/// signed in to one, and otherwise this computer's profiles' results; the reference score comes
/// from the server, or is worked out here (<see cref="LocalReferences"/>). The player's best per
/// day is kept in <see cref="DailyBests"/>; a daily run never touches the all-time best.
/// </summary>
public sealed class DesktopDailyChallenge(World world, DailyBests bests, string playerName, int? fixedDay, LocalReferences references) : IDailyChallenge
{
    private DailyScreen? _open;

    public DailyBests Bests => bests;

    /// <summary>Raised when the panel opens, with its first board in place (the Watch pills are
    /// added to it).</summary>
    public event Action<DailyScreen>? ScreenOpened;

    /// <summary>The panel open now, or null.</summary>
    public DailyScreen? OpenScreen => _open is { IsOpen: true } ? _open : null;

    private OnlineGameServices? Online => world.Services.Find<IGameServices>() as OnlineGameServices;

    public int Today
    {
        get
        {
            int day = fixedDay ?? DailyPath.DayAt(DateTimeOffset.UtcNow);
            return DailyPath.IsPlayable(day) ? day : 0;
        }
    }

    private string Name => Online is { IsSignedIn: true } o ? o.LocalUserName : playerName;

    public void Show()
    {
        if (OpenScreen != null)
        {
            return;
        }
        int day = Today;
        if (day == 0)
        {
            world.Log.Line("daily: this computer's clock is outside the days that have a daily path");
            return;
        }
        var screen = DailyScreen.Open(world, LocalView(day), BestOn(day), () => Play(day));
        _open = screen;
        world.Log.Line($"daily: opened the daily path of {DailyPath.DateOf(day)}");
        ScreenOpened?.Invoke(screen);
        if (Online is { IsSignedIn: true } online)
        {
            online.LoadDaily(day, view =>
            {
                if (screen.IsOpen)
                {
                    screen.Show(view.Reference == null ? view with { Reference = references.Known(day) } : view, BestOn(day));
                }
            });
        }
        if (references.Known(day) == null)
        {
            references.Get(day, score =>
            {
                if (screen.IsOpen && screen.View.Reference == null && score != null)
                {
                    screen.Show(screen.View with { Reference = score }, BestOn(day));
                }
            });
        }
    }

    public int BestOn(int day) => bests.BestOn(day, Name);

    public void RunBegins(int day) => Online?.BeginDaily(day);

    public void Scored(int day, int score)
    {
        if (bests.Keep(day, Name, score))
        {
            world.Log.Line($"daily: best on the path of {DailyPath.DateOf(day)} is now {score}");
        }
    }

    /// <summary>The day's board as this computer knows it: its profiles' bests.</summary>
    private DailyBoardView LocalView(int day)
    {
        var results = bests.Day(day);
        string me = PlainText.Of(Name.Trim(), 24).Trim();
        var rows = results.Select((r, i) => new LeaderboardRow(i + 1, r.Name, r.Score, r.Name == me)).ToList();
        return new DailyBoardView(day, rows, rows.Find(r => r.IsOwn), rows.Count, references.Known(day), "Results on this computer", null);
    }

    /// <summary>Play: the next run plays the day's path, started as the menu's play button does.</summary>
    private void Play(int day)
    {
        if (!DailyRuns.Of(world).PlayFromMenu(world, day))
        {
            world.Log.Line("daily: the menu did not take the press; the daily path is not started");
        }
    }
}
