using System.Numerics;
using Korvale.Engine;
using Korvale.Scenes.Art;

namespace Korvale.Scenes;

/// <summary>Registers the game's scenes with a world; hosts start <see cref="FirstScene"/>.</summary>
public static class KorvaleGame
{
    public const string GameScene = "Game";

    public static string FirstScene => GameScene;

    public static void Register(World world)
    {
        world.RegisterScene(GameScene, BuildGame);
    }

    private static void BuildGame(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>().backgroundColor = new Color32(18, 20, 38, 255);

        var ui = scene.CreateObject("Screen", isUi: true);
        ui.AddComponent<Screen>();
        var bg = ui.AddChild("Background", isUi: true);
        bg.rectTransform.Stretch();
        var img = bg.AddComponent<Image>();
        img.sprite = new Sprite("bg", 4, 4, new SolidPainter(new Color32(24, 28, 56, 255)));
        img.raycastTarget = false;
        var title = ui.AddChild("Title", isUi: true);
        title.rectTransform.Place(new Vector2(0.5f, 0.6f), new Vector2(640, 160));
        var label = title.AddComponent<TextLabel>();
        label.text = "Korvale";
        label.fontSize = 120;
        label.color = new Color32(255, 214, 102, 255);
    }
}
