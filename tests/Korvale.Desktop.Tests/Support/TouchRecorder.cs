using Korvale.Engine;

namespace Korvale.Desktop.Tests.Support;

/// <summary>Records every touch the game sees, frame by frame.</summary>
public sealed class TouchRecorder : Component
{
    public List<(long frame, Touch touch)> Seen { get; } = new();

    public bool BackSeen { get; private set; }

    protected override void OnFrame()
    {
        var input = world.Input;
        BackSeen |= input.backPressed;
        for (int i = 0; i < input.touchCount; i++)
        {
            Seen.Add((world.Time.frameCount, input.GetTouch(i)));
        }
    }

    public bool Has(TouchPhase phase) => Seen.Exists(s => s.touch.phase == phase);
}
