using System.Globalization;
using System.Text;
using Korvale.Desktop.Platform;
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Desktop.Services.Advertising;

/// <summary>
/// The desktop's app-events service: records the service's start and every activation of the
/// app as one line each in <c>app-events.log</c> in the data folder
/// ("2025-06-01T12:00:00.000+02:00 activate pid=1234"); a new file is private to the user
/// (<see cref="PrivateFiles"/>). Initialising completes on the next frame.
/// A record that cannot be written is logged once (and again after it works once more); the
/// game goes on either way.
/// </summary>
public sealed class LocalAppEvents : IAppEvents
{
    public const string FileName = "app-events.log";

    private readonly World _world;
    private readonly List<Action> _waiting = new();
    private bool _starting;
    private bool _failing;

    public LocalAppEvents(World world, string dataDir)
    {
        _world = world;
        FilePath = Path.Combine(dataDir, FileName);
    }

    public string FilePath { get; }

    public bool IsInitialized { get; private set; }

    public void Initialize(Action completed)
    {
        if (IsInitialized)
        {
            _world.Post(completed);
            return;
        }
        _waiting.Add(completed);
        if (_starting)
        {
            return;
        }
        _starting = true;
        _world.Post(() =>
        {
            Record("initialize");
            IsInitialized = true;
            _starting = false;
            var callbacks = _waiting.ToArray();
            _waiting.Clear();
            foreach (var callback in callbacks)
            {
                callback();
            }
        });
    }

    public void ActivateApp() => Record("activate");

    private void Record(string what)
    {
        string line = DateTimeOffset.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture)
            + " " + what + " pid=" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n";
        try
        {
            using (var file = new FileStream(FilePath, PrivateFiles.Creating(FileMode.Append, FileAccess.Write, FileShare.Read)))
            {
                file.Write(Encoding.UTF8.GetBytes(line));
            }
            if (_failing)
            {
                _failing = false;
                _world.Log.Line($"app events: recording to {FilePath} works again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (!_failing)
            {
                _failing = true;
                _world.Log.Line($"app events: could not record \"{what}\" in {FilePath} ({e.Message})");
            }
        }
    }
}
