namespace Korvale.Desktop.Services.Online;

/// <summary>What one request to the leaderboard server came to: the answer's value, or the
/// HTTP status (0 when no answer came), the protocol's error code when it gave one, and a line
/// for the log saying what went wrong.</summary>
public sealed record ApiAnswer<T>(T? Value, int Status, string? Error, string? Problem) where T : class
{
    public bool Ok => Value != null;

    /// <summary>The server answered, and refused: asking again will not change its mind.</summary>
    public bool Refused => Status is >= 400 and < 500 and not 408 and not 429;
}
