namespace Korvale.Server.Storage;

/// <summary>The moments a client reports as they happen. A live stretch runs from
/// <see cref="Start"/>, <see cref="Revive"/> or <see cref="Resume"/> to the next
/// <see cref="Crash"/>, <see cref="Pause"/> or <see cref="End"/>.</summary>
public enum StretchKind
{
    Start,
    Crash,
    Revive,
    Pause,
    Resume,
    End,
}
