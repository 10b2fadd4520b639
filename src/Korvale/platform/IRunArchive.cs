using Korvale.Recording;

namespace Korvale.Platform;

/// <summary>Keeps the recording of each finished run (a database, a folder, a server). The
/// recording is handed over held (<see cref="RunRecording.Hold"/>): an archive that lets it go
/// once done (<see cref="RunRecording.Release"/>) lets its logs serve a later run; one that never
/// does keeps them.</summary>
public interface IRunArchive
{
    void Keep(RunRecording recording);
}
