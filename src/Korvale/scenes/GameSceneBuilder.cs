using Korvale.Engine;
using Korvale.GameOver;
using Korvale.Platform;
using Korvale.Run;
using Korvale.Art;
using Korvale.Scoring;
using Korvale.Services;
using Korvale.UI;

namespace Korvale.Scenes;

/// <summary>
/// Builds the scene "Game": one of each controller, the screens, the templates and the
/// button bindings. Objects are created in the order their creation steps must run: the
/// screen controller scales the screens and paints the stored theme, the main menu begins
/// its animation, the leaderboard client exists before the rewarded advertisement asks it
/// about the network.
/// </summary>
public static class GameSceneBuilder
{
    public static void Build(Scene scene)
    {
        var themes = ThemeLibrary.Themes;
        int storedTheme = scene.world.Services.Get<PreferenceStore>().GetInt(PreferenceKeys.themeCounter, 0);
        int paletteTheme = storedTheme is >= 1 and <= 3 ? storedTheme : 1;

        var ui = scene.CreateObject("Screen Controller");
        var cc = new CanvasController();
        ui.Attach(cc);

        var run = RunLayout.Build(scene, paletteTheme);
        var menu = MenuLayout.Build(scene);
        var play = PlayLayout.Build(scene);
        var over = GameOverLayout.Build(scene);
        var messages = MessageLayout.Build(scene);

        cc.sound = ui.AddComponent<MusicSource>();
        cc.sound.clip = Music.Loop;
        cc.UI = themes;
        cc.canvas = new[] { menu.screen, play.screen, over.screen, play.overlay, messages.screen };
        cc._allScreens = new List<ScreenCollections>
        {
            new() { _screen = menu.screen },
            new() { _screen = run.runLayer },
            new() { _screen = play.screen },
            new() { _screen = over.screen },
        };
        cc.pathPrefabInnerImage = run.AllPieces();
        cc.GameOverText = new[] { over.title, play.gameOverTitle };

        var games = new PlayGames();
        scene.CreateObject("Leaderboard").Attach(games);
        var gp = new GamePlay();
        scene.CreateObject("Game Play").Attach(gp);
        var clock = new Timer_Score();
        scene.CreateObject("Run Clock").Attach(clock);
        var services = scene.CreateObject("Services");
        services.Attach(new AdSDK());
        services.Attach(new RewardedAd());
        var versions = new VersionManager();
        services.Attach(versions);
        services.Attach(new appreview());

        menu.Wire(menu.menu, cc, storedTheme);
        play.Wire(gp, clock, cc, run.confetti);
        over.Wire(cc, menu.menu);
        messages.Wire(cc, versions);
        run.Wire(gp, themes);
        menu.menu.bgParentImage = run.bgHolder.rectTransform;
        menu.menu.gamePlayBackgroundObjects = run.strips;
        menu.leaderboardButton.onClick.AddListener(games.ShowLeaderboard);
        ui.Attach(new BackNavigation { QuitWindow = messages.quitWindow, QuitYes = messages.quitYes, QuitNo = messages.quitNo });
    }
}
