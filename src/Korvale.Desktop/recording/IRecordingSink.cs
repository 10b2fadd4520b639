using Korvale.Recording;

namespace Korvale.Desktop.Recording;

/// <summary>Somewhere a finished run's recording is kept (a folder, the local database). Called
/// off the game's thread, one recording at a time, with the recording and its file bytes; both are
/// only lent for the call (the bytes' buffer and the recording's logs serve later runs), so a sink
/// that needs them later copies them.</summary>
public interface IRecordingSink
{
    /// <summary>Keeps the recording; returns the one line to log (null: none, the sink had
    /// nothing to do with this run).</summary>
    string? Keep(RunRecording recording, ReadOnlyMemory<byte> encoded);
}
