using System.Collections;
using Korvale.Engine;

namespace Korvale.Desktop.Services;

/// <summary>
/// The desktop services' own live object: runs their delays as timed sequences in game time,
/// so a load that takes 1.5 s takes 1.5 s of play whatever the host's speed, and the headless
/// host replays it frame for frame. It survives scene loads like the services themselves.
/// </summary>
public sealed class ServiceClock : Component
{
    /// <summary>Creates the object and makes it live as a root that survives scene loads.</summary>
    public static ServiceClock Create(World world)
    {
        var host = new SceneObject("Desktop Services") { survivesSceneLoad = true };
        var clock = new ServiceClock();
        host.Attach(clock);
        world.AddRoot(host);
        return clock;
    }

    /// <summary>Runs the action in the sequence phase of the first frame at or after
    /// <paramref name="seconds"/> of game time from now; never inside this call.</summary>
    public Sequence After(float seconds, Action action) => StartSequence(Delay(seconds, action));

    private static IEnumerator Delay(float seconds, Action action)
    {
        yield return seconds > 0f ? Wait.Seconds(seconds) : Wait.Frame;
        action();
    }
}
