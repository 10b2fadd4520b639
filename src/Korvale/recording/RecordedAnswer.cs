using Korvale.Engine;

namespace Korvale.Recording;

/// <summary>One answer from outside at frame <see cref="Frame"/> of a run, and where in the
/// frame it came: in <see cref="Phase"/>, and, when <see cref="InCall"/>, inside the game's own
/// call to the service (a refusal given at once) rather than from the service's own work.</summary>
public readonly record struct RecordedAnswer(int Frame, AnswerKind Kind, int Code, FramePhase Phase, bool InCall);
