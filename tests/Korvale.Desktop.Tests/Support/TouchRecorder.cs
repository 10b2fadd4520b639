using Korvale.Engine;

namespace Korvale.Desktop.Tests.Support;

/// <summary>Records every touch the game sees, frame by frame.</summary>
public sealed class TouchRecorder : Component
{
    public List<(long frame, Touch touch)> Seen { get; } = new();

    public bool BackSeen { get; private set; }

    /// <summary>Frames on which a pause request reached the game.</summary>
    public int PausesSeen { get; private set; }

    protected override void OnFrame()
    {
        var input = world.Input;
        BackSeen |= input.backPressed;
        PausesSeen += input.pausePressed ? 1 : 0;
        for (int i = 0; i < input.touchCount; i++)
        {
            Seen.Add((world.Time.frameCount, input.GetTouch(i)));
        }
    }

    public bool Has(TouchPhase phase) => Seen.Exists(s => s.touch.phase == phase);
}
