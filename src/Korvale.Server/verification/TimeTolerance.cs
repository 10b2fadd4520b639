namespace Korvale.Server.Verification;

/// <summary>
/// How far a run's game time may be from the server's wall time: 5 % of the longer of the two
/// plus one second, for each stretch between two reported events (the second covers the
/// network's delays at both ends). A live stretch may be off either way; any stretch may not
/// hold more game time than wall time. A pause (the game's pause window) and the time after a
/// crash may last as long as the player likes.
/// </summary>
public static class TimeTolerance
{
    public const double Relative = 0.05;
    public const double AbsoluteSeconds = 1.0;

    public static double Allowed(double gameSeconds, double wallSeconds) =>
        Relative * Math.Max(gameSeconds, wallSeconds) + AbsoluteSeconds;
}
