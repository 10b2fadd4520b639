namespace Korvale.Engine;

/// <summary>Watches the frame loop from outside the scene: the raw input each frame samples, the
/// beginning of each part of a frame and the end of each frame. It must not change the world.</summary>
public interface IFrameObserver
{
    /// <summary>Called in each frame after the posted answers ran and just before the input is
    /// sampled, with the events queued since the last frame and whether a back press and a pause
    /// request are queued.</summary>
    void OnInputSampled(IReadOnlyList<PointerEvent> pushed, bool backPressed, bool pausePressed);

    /// <summary>Called as each part of a frame from <see cref="FramePhase.FirstFrame"/> on begins
    /// (<see cref="FramePhase.Between"/> as the frame's work is done, before
    /// <see cref="OnFrameEnd"/>), with the world as the parts before left it.</summary>
    void OnPhaseBegun(FramePhase phase);

    /// <summary>Called when the frame's work is done (after destructions and scene loads).</summary>
    void OnFrameEnd();
}
