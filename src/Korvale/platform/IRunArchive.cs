using Korvale.Recording;

namespace Korvale.Platform;

/// <summary>Keeps the recording of each finished run (a database, a folder, a server).</summary>
public interface IRunArchive
{
    void Keep(RunRecording recording);
}
