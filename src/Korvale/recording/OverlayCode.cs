namespace Korvale.Recording;

/// <summary>The codes of an <see cref="AnswerKind.OverlayChanged"/> answer. Stored in
/// recordings: never renumber them.</summary>
internal static class OverlayCode
{
    public const int Closed = 0;

    public const int Open = 1;

    /// <summary>Closed while a finger still holds the press it began on one of the overlay's
    /// buttons (the press lasts until that finger lifts).</summary>
    public const int ClosedPressHeld = 2;
}
