using Korvale.Art;
using Korvale.Engine;
using Korvale.Ghost;
using Korvale.Platform;
using Korvale.Run;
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
        cc.canvas = new[] { menu.Screen, play.Screen, over.Screen, play.Overlay, messages.Screen };
        cc._allScreens = new List<ScreenCollections>
        {
            new() { _screen = menu.Screen },
            new() { _screen = run.RunLayer },
            new() { _screen = play.Screen },
            new() { _screen = over.Screen },
        };
        cc.pathPrefabInnerImage = run.AllPieces();
        cc.GameOverText = new[] { over.Title, play.GameOverTitle };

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

        menu.Wire(menu.Menu, cc, storedTheme);
        play.Wire(gp, clock, cc, run.Confetti);
        over.Wire(cc, menu.Menu);
        messages.Wire(cc, versions);
        run.Wire(gp, themes);
        menu.Menu.bgParentImage = run.BgHolder.rectTransform;
        menu.Menu.gamePlayBackgroundObjects = run.Strips;
        menu.LeaderboardButton.onClick.AddListener(games.ShowLeaderboard);
        ui.Attach(new BackNavigation { QuitWindow = messages.QuitWindow, QuitYes = messages.QuitYes, QuitNo = messages.QuitNo, OfferNo = play.No });
        var race = new GhostRace();
        scene.CreateObject("Ghost Race").Attach(race);
        GhostPill.Build(menu.Screen.sceneObject, race, scene.world.Services.Find<IGhostSource>() != null);
    }
}
