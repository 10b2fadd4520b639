using Korvale.Desktop.Recording.Watching;

namespace Korvale.Desktop.Tests.Recording;

/// <summary>Takes the process starts a viewer asks for, keeps each one's program, arguments and
/// exit handler, and fails them with <see cref="Problem"/> when it is set.</summary>
internal sealed class FakeStarter : IProcessStarter
{
    private readonly List<(string Program, IReadOnlyList<string> Arguments, Action<int, string?> Exited)> _starts = new();

    public string? Problem { get; set; }

    /// <summary>The recording file's bytes as each start found them.</summary>
    public List<byte[]> Files { get; } = new();

    public IReadOnlyList<(string Program, IReadOnlyList<string> Arguments, Action<int, string?> Exited)> Starts
    {
        get
        {
            lock (_starts)
            {
                return _starts.ToArray();
            }
        }
    }

    public string? Start(string program, IReadOnlyList<string> arguments, Action<int, string?> exited)
    {
        if (Problem != null)
        {
            return Problem;
        }
        int replay = arguments.ToList().IndexOf("--replay");
        lock (_starts)
        {
            Files.Add(File.ReadAllBytes(arguments[replay + 1]));
            _starts.Add((program, arguments, exited));
        }
        return null;
    }
}
