namespace Korvale.Recording;

/// <summary>What reached a run from outside at a recorded frame. The values are stored in
/// recordings: never renumber them.</summary>
public enum AnswerKind : byte
{
    /// <summary>A rewarded clip finished loading.</summary>
    AdLoaded = 1,

    /// <summary>Loading a clip failed; the code is the <see cref="Platform.AdsLoadError"/>.</summary>
    AdLoadFailed = 2,

    /// <summary>A clip began to play.</summary>
    AdShowStarted = 3,

    /// <summary>The player clicked the playing clip.</summary>
    AdShowClicked = 4,

    /// <summary>A clip ended; the code is the <see cref="Platform.AdsShowCompletionState"/>.</summary>
    AdShowCompleted = 5,

    /// <summary>A clip could not be shown; the code is the <see cref="Platform.AdsShowError"/>.</summary>
    AdShowFailed = 6,

    /// <summary>The network's reachability changed; the code is 1 for reachable, 0 for not.</summary>
    NetworkChanged = 7,

    /// <summary>A service's overlay opened (1) or closed (0; 2 when a finger still holds the
    /// press it began on one of the overlay's buttons) over the game, as seen when the answer's
    /// part of the frame began (the input's sampling for <see cref="Engine.FramePhase.Ui"/>):
    /// while one is open, it takes touches and the back press.</summary>
    OverlayChanged = 8,

    /// <summary>One of the game's message windows opened, closed or changed what it shows, as
    /// seen when the answer's part of the frame began (one can open while a run goes on, when a service's
    /// answer arrives, or a back press opens the quit question): the code holds the window's
    /// number (bits 0 and 1: the two message windows, then the quit question), whether it is open
    /// (bit 2) and which of its first ten parts are shown (bits 3 to 12; an update offer has a
    /// button a plain message has not).</summary>
    MessageChanged = 9,
}
