namespace Korvale.Recording;

/// <summary>One answer from outside at frame <see cref="Frame"/> of a run. <see cref="Inline"/>
/// answers came inside the game's own call to the service (during its frame's steps); the others
/// came with the frame's posted answers, before its input.</summary>
public readonly record struct RecordedAnswer(int Frame, AnswerKind Kind, int Code, bool Inline);
