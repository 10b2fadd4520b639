namespace Korvale.Desktop.Tests.Kill;

/// <summary>
/// When one start is killed. <see cref="After"/> alone: that long after its first log line.
/// With <see cref="Line"/>: <see cref="After"/> past the <see cref="Occurrence"/>-th log line that
/// starts with it. With <see cref="File"/>: <see cref="After"/> past the <see cref="Occurrence"/>-th
/// creation of a file of that pattern in the data folder (a preference temp file, the leaderboard's
/// journal), which puts the kill inside a write. A start whose trigger never comes is killed after
/// <see cref="Fallback"/>.
/// </summary>
public sealed record KillPlan(TimeSpan After, string? Line = null, string? File = null, int Occurrence = 1)
{
    public static readonly TimeSpan Fallback = TimeSpan.FromSeconds(1.5);

    public bool Triggered => Line != null || File != null;

    public override string ToString() =>
        Line != null ? $"{After.TotalMilliseconds:0.0} ms after \"{Line}\" #{Occurrence}"
        : File != null ? $"{After.TotalMilliseconds:0.0} ms after {File} #{Occurrence} appeared"
        : $"{After.TotalMilliseconds:0} ms after start";
}
