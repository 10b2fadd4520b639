/*
 * Plays the settings screen inside a headless FaultGame whose data folder holds a real settings
 * file. Each test starts from MenuWithGear, which waits until the menu is usable, then sends taps,
 * Back or the Confirm shortcut and checks the screen, the DesktopSettings object and the files.
 * Input takes effect only as frames run, so the helpers and tests step the game after pushing it.
 * The caller disposes the game.
 */
using System.Numerics;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Services.Settings;
using Korvale.Desktop.Tests.Faults;
using Korvale.Desktop.Tests.Support;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.UI;

namespace Korvale.Desktop.Tests.Settings;

/// <summary>The settings behind the menu's gear, played through the game headless, taps and keys.</summary>
[Collection(WindowTestGroup.Name)]
public sealed class SettingsScreenTests
{
    /// <summary>
    /// The settings object is created inside the services callback, where the game's data folder is
    /// known, and captured so that tests share the instance the game uses. The final null-forgiving
    /// return relies on that callback having run during construction.
    /// </summary>
    private static (FaultGame game, DesktopSettings settings) MenuWithGear()
    {
        DesktopSettings? settings = null;
        var g = new FaultGame(online: false, services: o => o with
        {
            HasWindow = true,
            Settings = settings = DesktopSettings.Open(o.DataDir, _ => { }),
        });
        Assert.True(g.Until(() => g.InGame && MainMenu.mainMenuInstance!.changeUIButton.interactable, 30), "the menu never became usable");
        return (g, settings!);
    }

    /// <summary>
    /// Press and release go in separate frames, and the second frame runs before returning, so
    /// callers can check the result at once.
    /// </summary>
    private static void Tap(FaultGame g, Vector2 at)
    {
        g.World.Input.Push(new PointerEvent(0, PointerEventKind.Down, at));
        g.Frames(1);
        g.World.Input.Push(new PointerEvent(0, PointerEventKind.Up, at));
        g.Frames(1);
    }

    /// <summary>
    /// Taps the centre of the named object's Button; a missing object or one without a Button ends
    /// the test with a null reference.
    /// </summary>
    private static void Tap(FaultGame g, string name) =>
        Tap(g, KeyShortcuts.Centre(g.World.FindObject(name)!.GetComponent<Button>()!));

    /// <summary>
    /// Null when no settings screen is open. The cast needs the registered ISettingsScreen to be a
    /// DesktopSettingsScreen.
    /// </summary>
    private static SettingsScreen? Open(FaultGame g) =>
        ((DesktopSettingsScreen)g.World.Services.Get<ISettingsScreen>()).OpenScreen;

    [Fact]
    public void The_gear_opens_the_settings_over_the_menu_and_Esc_and_Done_close_them()
    {
        var (g, _) = MenuWithGear();
        using (g)
        {
            // Taken before the settings open, because afterwards Confirm resolves to Done and the
            // play button could not be found this way.
            var play = KeyShortcuts.Find(g.World, ShortcutKey.Confirm)!;
            Tap(g, "Settings");
            var screen = Open(g);
            Assert.NotNull(screen);
            Assert.Same(screen, DismissibleOverlays.FindOpen(g.World));
            // The play button under the backdrop is out of reach of keys and taps: a tap there,
            // beside the panel, closes the settings and plays nothing.
            Assert.Equal("Done", KeyShortcuts.Find(g.World, ShortcutKey.Confirm)!.sceneObject.name);
            Tap(g, KeyShortcuts.Centre(play));
            // The first screen is the menu; had the tap reached the play button, it would no
            // longer be enabled.
            Assert.True(g.Canvas._allScreens[0]._screen.enabled);
            Assert.Null(Open(g));

            Tap(g, "Settings");
            Assert.NotNull(Open(g));
            g.World.Input.PushBack();
            g.Frames(2);
            Assert.Null(Open(g));
            // Back must be used up by the settings; if it also reached the menu, the quit window
            // would show.
            Assert.False(g.World.FindObject("Quit Window")!.activeSelf);

            Tap(g, "Settings");
            Assert.True(KeyShortcuts.Press(g.World, ShortcutKey.Confirm));
            g.Frames(2);
            Assert.Null(Open(g));
            Assert.True(g.Canvas._allScreens[0]._screen.enabled);
        }
    }

    [Fact]
    public void Each_control_changes_its_setting_in_the_file_and_shows_it()
    {
        var (g, settings) = MenuWithGear();
        using (g)
        {
            Tap(g, "Settings");
            // Each press moves the volume by 10, so two take the default 100 to 80.
            Tap(g, "Volume Down");
            Tap(g, "Volume Down");
            Assert.Equal(80, settings.MusicVolume);
            Assert.Equal("80%", g.World.FindObject("Volume")!.GetComponent<TextLabel>()!.text);
            // Four presses from 80 would make 120; the volume must stop at 100.
            for (int i = 0; i < 4; i++)
            {
                Tap(g, "Volume Up");
            }
            Assert.Equal(100, settings.MusicVolume);

            Tap(g, "Full Screen");
            Assert.True(settings.FullScreen);
            Assert.Equal("On", g.World.FindObject("Full Screen")!.transform.GetChild(0).sceneObject.GetComponent<TextLabel>()!.text);
            Tap(g, "Frame Cap 120");
            Assert.Equal(FrameCap.Fps120, settings.FrameCap);
            Tap(g, "Frame Cap No cap");
            Assert.Equal(FrameCap.Unlimited, settings.FrameCap);

            // A second object read from the game's folder shows that the changes reached the file
            // and not just the shared instance.
            var reread = DesktopSettings.Open(g.Folder, _ => { });
            Assert.True(reread.FullScreen);
            Assert.Equal(FrameCap.Unlimited, reread.FrameCap);
        }
    }

    [Fact]
    public void Reset_asks_first_naming_the_files_Esc_goes_back_and_Delete_ends_the_session_for_the_reset()
    {
        var (g, settings) = MenuWithGear();
        using (g)
        {
            var lifetime = new Lifetime();
            // Replaces the game's lifetime service before Delete is tapped, so that quitting is
            // only recorded and the test can go on.
            g.World.Services.Register<IAppLifetime>(lifetime);
            // Changing a value writes settings.txt, which the question must then name.
            settings.MusicVolume = 50;
            Tap(g, "Settings");
            Tap(g, "Reset");
            var screen = Open(g)!;
            Assert.True(screen.Asking);
            Assert.Contains("prefs.txt: settings and best score", screen.Named);
            Assert.Contains("settings.txt: window, volume and frame rate", screen.Named);
            // Enter on the question is Cancel, never Delete.
            Assert.Equal("Cancel", KeyShortcuts.Find(g.World, ShortcutKey.Confirm)!.sceneObject.name);

            g.World.Input.PushBack();
            g.Frames(2);
            // Back closes one layer at a time: the question goes, the settings stay open.
            Assert.False(screen.Asking);
            Assert.True(screen.IsOpen);

            Tap(g, "Reset");
            Tap(g, "Delete");
            Assert.False(screen.IsOpen);
            // Delete only sets this flag and asks the app to quit; the check on prefs.txt below
            // shows that nothing is deleted yet.
            Assert.True(((DesktopSettingsScreen)g.World.Services.Get<ISettingsScreen>()).Reset);
            Assert.True(lifetime.Quitted);
            // The files go once the session is over, not under the running game.
            Assert.True(File.Exists(Path.Combine(g.Folder, "prefs.txt")));
        }
    }

    /// <summary>
    /// Records the quit request instead of ending anything.
    /// </summary>
    private sealed class Lifetime : IAppLifetime
    {
        public bool Quitted { get; private set; }

        public void Quit() => Quitted = true;
    }
}
