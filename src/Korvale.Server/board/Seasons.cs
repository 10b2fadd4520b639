namespace Korvale.Server.Board;

/// <summary>Boards are kept per season. There is one board now, the all-time one (season 0);
/// weekly boards will be further seasons, counted by the same queries.</summary>
public static class Seasons
{
    public const int AllTime = 0;

    /// <summary>The season a run started now counts for.</summary>
    public const int Current = AllTime;

    public const int Max = 1_000_000;
}
