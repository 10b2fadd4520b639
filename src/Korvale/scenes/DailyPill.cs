using Korvale.Art;
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Scenes;

/// <summary>The main menu's DAILY pill, under the best-score board on the right half: it opens
/// the platform's daily panel. Only where the platform has a daily challenge.</summary>
internal static class DailyPill
{
    public const string Name = "Daily";

    /// <summary>Adds the pill to the menu's root (at <see cref="MenuPills.DailyBox"/>, in anchors
    /// so it scales with the rest of the menu); null without a daily challenge.</summary>
    public static Button? Add(SceneObject root, World world)
    {
        if (world.Services.Find<IDailyChallenge>() is not { } daily)
        {
            return null;
        }
        var (button, face) = UiFactory.MakeButton(root, Name, UiArt.Panel, MenuPills.DailyBox.X0, MenuPills.DailyBox.Y0, MenuPills.DailyBox.X1, MenuPills.DailyBox.Y1, daily.Show);
        face.type = ImageType.Sliced;
        face.preserveAspect = false;
        face.color = MenuPills.Face;
        UiFactory.Label(face.sceneObject, "Caption", "DAILY", 0.08f, 0.14f, 0.92f, 0.86f, MenuPills.Ink, sizeToHeight: 0.62f);
        return button;
    }
}
