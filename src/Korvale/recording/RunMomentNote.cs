namespace Korvale.Recording;

/// <summary>One moment of the run being recorded: what, at which of the run's frames, with the
/// run's seed; <see cref="Score"/> is the run's score at its end (0 before).</summary>
public readonly record struct RunMomentNote(RunMoment Kind, int Frame, int Seed, int Score);
