using Korvale.Recording.Replay;
using Raylib_cs;

namespace Korvale.Desktop.Recording;

/// <summary>The keys of a replay window: Space or P pauses and resumes, 1, 2 and 4 (on either
/// row of digits) set the speed. Every other key does nothing there; Esc goes to the host.</summary>
internal static class WatchKeys
{
    private static readonly KeyboardKey[] Watched =
    [
        KeyboardKey.Space, KeyboardKey.P, KeyboardKey.One, KeyboardKey.Two, KeyboardKey.Four,
        KeyboardKey.Kp1, KeyboardKey.Kp2, KeyboardKey.Kp4,
    ];

    public static WatchCommand For(KeyboardKey key) => key switch
    {
        KeyboardKey.Space or KeyboardKey.P => WatchCommand.PauseOrResume,
        KeyboardKey.One or KeyboardKey.Kp1 => WatchCommand.Speed1,
        KeyboardKey.Two or KeyboardKey.Kp2 => WatchCommand.Speed2,
        KeyboardKey.Four or KeyboardKey.Kp4 => WatchCommand.Speed4,
        _ => WatchCommand.None,
    };

    /// <summary>The commands of the keys that went down in this frame, in a fixed order.</summary>
    public static IEnumerable<WatchCommand> Pressed()
    {
        foreach (var key in Watched)
        {
            if (Raylib.IsKeyPressed(key))
            {
                yield return For(key);
            }
        }
    }
}
