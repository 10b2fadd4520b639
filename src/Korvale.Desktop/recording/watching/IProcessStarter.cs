namespace Korvale.Desktop.Recording.Watching;

/// <summary>Starts a program of its own (a replay window) and says when it has ended.</summary>
public interface IProcessStarter
{
    /// <summary>Starts <paramref name="program"/> with each of <paramref name="arguments"/> as
    /// one argument (no shell, no command line put together from strings). Gives null once it
    /// runs, else why it could not be started. <paramref name="exited"/> gets its exit code and
    /// the last line it wrote to standard error (or null), on a worker thread.</summary>
    string? Start(string program, IReadOnlyList<string> arguments, Action<int, string?> exited);
}
