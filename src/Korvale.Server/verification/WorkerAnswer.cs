namespace Korvale.Server.Verification;

/// <summary>How a request to a worker ended, with the verdict when it answered.</summary>
public sealed record WorkerAnswer(WorkerOutcome Outcome, WorkerVerdict? Verdict)
{
    public static readonly WorkerAnswer TimedOut = new(WorkerOutcome.TimedOut, null);
    public static readonly WorkerAnswer Died = new(WorkerOutcome.Died, null);
}
