namespace Korvale.Server.Verification;

/// <summary>
/// What a worker found in one recording: refused before any replay (with the problem), or
/// replayed, with what the game computed (score, crash, revive, pause and resume frames), where the replay
/// parted from the recording if it did, a fault of the game's code, and the recording's game time
/// up to each frame the server asked about (seconds from the end of frame 0; -1 for a frame
/// outside the run), and the CPU time the worker spent on it.
/// </summary>
public sealed record WorkerVerdict(
    bool Replayed,
    string? Problem,
    string GameVersion,
    int Seed,
    int FrameCount,
    int RecordedScore,
    int Score,
    int[] Crashes,
    int[] Revives,
    int[] Pauses,
    int[] Resumes,
    int? PartsAtFrame,
    string? Difference,
    string? Fault,
    double[] GameTimes,
    double CpuMs)
{
    public static WorkerVerdict Refused(string problem) => new(false, problem, "", 0, 0, 0, 0, [], [], [], [], null, null, null, [], 0);
}
