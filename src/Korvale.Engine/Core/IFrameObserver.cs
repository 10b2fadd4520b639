namespace Korvale.Engine;

/// <summary>Watches the frame loop from outside the scene: the raw input each frame samples and
/// the end of each frame. It must not change the world.</summary>
public interface IFrameObserver
{
    /// <summary>Called in each frame after the posted answers ran and just before the input is
    /// sampled, with the events queued since the last frame and whether a back press and a pause
    /// request are queued.</summary>
    void OnInputSampled(IReadOnlyList<PointerEvent> pushed, bool backPressed, bool pausePressed);

    /// <summary>Called when the frame's work is done (after destructions and scene loads).</summary>
    void OnFrameEnd();
}
