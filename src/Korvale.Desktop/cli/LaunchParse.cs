namespace Korvale.Desktop;

/// <summary>
/// The outcome of reading the command line: either options to run with, or an exit code
/// (help or version printed: 0; a bad option or value: 2 with a one-line message).
/// </summary>
public sealed record LaunchParse(LaunchOptions? Options, int ExitCode, string? Error)
{
    public bool ShouldRun => Options != null;

    public static LaunchParse Run(LaunchOptions options) => new(options, 0, null);

    public static LaunchParse Exit(int code, string? error = null) => new(null, code, error);
}
