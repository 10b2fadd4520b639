/*
 * Checks WatchKeys.For from both sides: a table pins the keys that carry a command, and a sweep
 * over the rest of the KeyboardKey enum expects WatchCommand.None. The sweep keeps its own list of
 * the table's keys. A new watch key therefore has to be added in both places, or the sweep fails
 * on it.
 */
using Korvale.Desktop.Recording;
using Korvale.Recording.Replay;
using Raylib_cs;

namespace Korvale.Desktop.Tests.Recording;

/// <summary>The replay window's keys: its own few work the watch, and no other key (Esc, the
/// game's shortcuts, the arrows) reaches it.</summary>
public sealed class ReplayWatchKeysTests
{
    [Theory]
    [InlineData(KeyboardKey.Space, WatchCommand.PauseOrResume)]
    [InlineData(KeyboardKey.P, WatchCommand.PauseOrResume)]
    [InlineData(KeyboardKey.One, WatchCommand.Speed1)]
    [InlineData(KeyboardKey.Kp1, WatchCommand.Speed1)]
    [InlineData(KeyboardKey.Two, WatchCommand.Speed2)]
    [InlineData(KeyboardKey.Kp2, WatchCommand.Speed2)]
    [InlineData(KeyboardKey.Four, WatchCommand.Speed4)]
    [InlineData(KeyboardKey.Kp4, WatchCommand.Speed4)]
    public void A_watch_key_gives_its_command(KeyboardKey key, WatchCommand command) =>
        Assert.Equal(command, WatchKeys.For(key));

    [Fact]
    public void Every_other_key_gives_none()
    {
        KeyboardKey[] watch =
        [
            KeyboardKey.Space, KeyboardKey.P, KeyboardKey.One, KeyboardKey.Kp1,
            KeyboardKey.Two, KeyboardKey.Kp2, KeyboardKey.Four, KeyboardKey.Kp4,
        ];
        var others = Enum.GetValues<KeyboardKey>().Where(k => !watch.Contains(k)).ToList();
        // Assert.All passes on an empty list, so two named keys are first shown to be among those
        // swept.
        Assert.Contains(KeyboardKey.Escape, others);
        Assert.Contains(KeyboardKey.Enter, others);
        Assert.All(others, k => Assert.Equal(WatchCommand.None, WatchKeys.For(k)));
    }
}
