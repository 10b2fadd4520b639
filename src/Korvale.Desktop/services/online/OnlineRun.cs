namespace Korvale.Desktop.Services.Online;

/// <summary>The run being played, as the online client follows it (main thread only): the run
/// id and seed the server issued (no run id: an untimed run with its own seed), the best stored
/// when it began, whether the game reported a new best in it, and the reports waiting for it to
/// be sent.</summary>
internal sealed class OnlineRun(string? runId, int seed, int bestAtStart)
{
    public string? RunId { get; } = runId;
    public int Seed { get; } = seed;
    public int BestAtStart { get; } = bestAtStart;
    public bool ReportWanted { get; set; }
    public bool Ended { get; set; }

    /// <summary>Its recording has been handled (queued, or found not worth sending).</summary>
    public bool Kept { get; set; }

    public List<Action<bool>> Reports { get; } = new();

    /// <summary>The run's events, sent one after another in the order they happened.</summary>
    public Task Events { get; set; } = Task.CompletedTask;

    public bool EventsFailed { get; set; }
}
