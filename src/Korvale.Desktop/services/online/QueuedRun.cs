namespace Korvale.Desktop.Services.Online;

/// <summary>A finished run waiting in the local queue to be sent: its file, the run id the
/// server issued for it (null for an untimed run), its score and its recording's bytes.</summary>
public sealed record QueuedRun(string Path, string? RunId, int Score, byte[] Recording)
{
    public bool Untimed => RunId == null;
}
