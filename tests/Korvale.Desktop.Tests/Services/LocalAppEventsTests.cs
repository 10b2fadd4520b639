/*
 * Runs the local app-event recorder against a test world and reads back the text file it appends
 * to. Initialising finishes only when a frame is stepped, so the tests check state on both sides
 * of that frame. The second test takes the folder away to show that recording is optional to the
 * game.
 */
using Korvale.Desktop.Services.Advertising;

namespace Korvale.Desktop.Tests.Services;

public sealed class LocalAppEventsTests : IDisposable
{
    private readonly ServiceWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void InitialisingCompletesOnTheNextFrameAndEachActivationIsRecorded()
    {
        var events = new LocalAppEvents(_w.World, _w.Folder);
        int completed = 0;
        events.Initialize(() =>
        {
            completed++;
            // Activating inside the callback shows that the recorder is already usable when it
            // reports completion.
            events.ActivateApp();
        });
        Assert.False(events.IsInitialized);
        Assert.Equal(0, completed);
        _w.Frames(1);
        Assert.True(events.IsInitialized);
        Assert.Equal(1, completed);
        events.ActivateApp();

        string[] lines = File.ReadAllLines(Path.Combine(_w.Folder, LocalAppEvents.FileName));
        // One initialize line, one activation from the callback and one made directly.
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d initialize pid=\d+$", lines[0]);
        Assert.EndsWith(" activate pid=" + Environment.ProcessId, lines[1], StringComparison.Ordinal);
        Assert.EndsWith(" activate pid=" + Environment.ProcessId, lines[2], StringComparison.Ordinal);
        Assert.Empty(_w.Log);
    }

    [Fact]
    public void WithoutAFolderTheGameGoesOnAndTheLogSaysSoOnce()
    {
        // Three events fail to be recorded here, yet only one log line may result.
        var events = new LocalAppEvents(_w.World, _w.In("missing"));
        bool done = false;
        events.Initialize(() => done = true);
        _w.Frames(1);
        events.ActivateApp();
        events.ActivateApp();
        Assert.True(done);
        Assert.Single(_w.Log, l => l.StartsWith("app events: could not record", StringComparison.Ordinal));
    }
}
