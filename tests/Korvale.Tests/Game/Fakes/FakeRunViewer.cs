/*
 * Keeps the recordings it is asked to show, in order.
 */
using Korvale.Platform;
using Korvale.Recording;

namespace Korvale.Tests.Game.Fakes;

internal sealed class FakeRunViewer : IRunViewer
{
    public List<RunRecording> Watched { get; } = new();

    public void Watch(RunRecording run) => Watched.Add(run);
}
