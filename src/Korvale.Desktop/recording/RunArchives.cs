using Korvale.Platform;
using Korvale.Recording;

namespace Korvale.Desktop.Recording;

/// <summary>Hands each finished recording to every archive in turn; one failing does not stop
/// the others.</summary>
public sealed class RunArchives(IReadOnlyList<IRunArchive> archives, Action<string> log) : IRunArchive
{
    public void Keep(RunRecording recording)
    {
        foreach (var a in archives)
        {
            try
            {
                a.Keep(recording);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                log($"recording: {a.GetType().Name} could not keep the run: {e.Message}");
            }
        }
    }
}
