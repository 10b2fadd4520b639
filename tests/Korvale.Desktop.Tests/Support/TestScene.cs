using System.Numerics;
using Korvale.Engine;

namespace Korvale.Desktop.Tests.Support;

/// <summary>
/// A small scene with known colours at known pixels. The camera shows 10 world units in
/// 1280 pixels (128 px per unit), centred on the origin of a 720 × 1280 screen.
/// </summary>
public static class TestScene
{
    public const string Name = "Test";

    public static readonly Color32 Background = new(10, 20, 30, 255);
    public static readonly Color32 Red = new(220, 30, 30, 255);
    public static readonly Color32 Blue = new(30, 60, 220, 255);
    public static readonly Color32 Green = new(0, 200, 0, 255);
    public static readonly Color32 Panel = new(240, 180, 20, 255);
    public static readonly Color32 Backdrop = new(60, 0, 60, 255);

    /// <summary>Pixels per world unit for the test camera on a 1280-pixel-high screen.</summary>
    public const float Ppu = 128f;

    public static World NewWorld(bool withBackdrop = false)
    {
        var world = new World(720, 1280) { RethrowFaults = true };
        world.RegisterScene(Name, s => Build(s, withBackdrop));
        world.StartScene(Name);
        return world;
    }

    private static void Build(Scene scene, bool withBackdrop)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>().backgroundColor = Background;
        cam.AddComponent<TouchRecorder>();

        if (withBackdrop)
        {
            // A camera-space screen: drawn behind the world.
            var back = scene.CreateObject("Backdrop Screen", isUi: true);
            back.AddComponent<Screen>().renderSpace = ScreenSpace.Camera;
            var fill = back.AddChild("Fill", isUi: true);
            fill.rectTransform.Stretch();
            fill.AddComponent<Image>().color = Backdrop;
        }

        // A red 2 × 2 square at the origin, and a blue 1 × 1 one above it in sorting order,
        // covering x from 0.25 to 1.25.
        var red = scene.CreateObject("Red");
        var r = red.AddComponent<SpriteRenderer>();
        r.sprite = SolidSprite.Make("red", Color32.White, 2, 2);
        r.color = Red;
        var blue = scene.CreateObject("Blue");
        blue.transform.localPosition = new Vector3(0.75f, 0, 0);
        var b = blue.AddComponent<SpriteRenderer>();
        b.sprite = SolidSprite.Make("blue", Blue, 1, 1);
        b.sortingOrder = 1;

        // A green bar, scaled ×2 in x and rotated 90°: 1 wide, 4 tall after rotation, at y = -3.
        var green = scene.CreateObject("Green");
        green.transform.localPosition = new Vector3(-2, -3, 0);
        green.transform.localScale = new Vector3(2, 1, 1);
        green.transform.localRotation = 90;
        green.AddComponent<SpriteRenderer>().sprite = SolidSprite.Make("green", Green, 2, 1);

        // An overlay panel (no sprite: a solid rectangle) in the top-left corner, half filled from the left,
        // and a white label across the bottom.
        var ui = scene.CreateObject("Screen", isUi: true);
        ui.AddComponent<Screen>();
        var panel = ui.AddChild("Panel", isUi: true);
        panel.rectTransform.Place(new Vector2(0, 1), new Vector2(200, 100), new Vector2(0, 1));
        var img = panel.AddComponent<Image>();
        img.color = Panel;
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        img.fillAmount = 0.5f;
        var title = ui.AddChild("Label", isUi: true);
        title.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(720, 120), new Vector2(0.5f, 0));
        var label = title.AddComponent<TextLabel>();
        label.text = "HELLO";
        label.fontSize = 90;
        label.bold = true;
        label.color = Color32.White;
    }

    /// <summary>A world point in virtual-screen pixels (origin bottom left).</summary>
    public static (int x, int y) Pixel(float worldX, float worldY) =>
        ((int)(360 + worldX * Ppu), (int)(640 + worldY * Ppu));
}
