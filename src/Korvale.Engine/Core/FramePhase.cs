namespace Korvale.Engine;

/// <summary>The parts of a frame, in order (see <see cref="World"/>). The values are stored in
/// run recordings: never renumber them.</summary>
public enum FramePhase : byte
{
    /// <summary>Outside a frame.</summary>
    Between = 0,

    /// <summary>The posted service answers.</summary>
    Posted = 1,

    /// <summary>Input sampling, button presses and clicks.</summary>
    Ui = 2,

    /// <summary>First-frame steps.</summary>
    FirstFrame = 3,

    /// <summary>Per-frame steps.</summary>
    Frame = 4,

    /// <summary>Timed sequences resuming.</summary>
    Sequences = 5,

    /// <summary>Physics, trails and particle effects.</summary>
    Physics = 6,

    /// <summary>Drawing.</summary>
    Draw = 7,

    /// <summary>Sequences waiting for the drawn frame.</summary>
    AfterDraw = 8,

    /// <summary>Destructions and a scene load.</summary>
    Cleanup = 9,
}
