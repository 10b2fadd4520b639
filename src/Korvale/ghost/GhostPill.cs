using Korvale.Art;
using Korvale.Engine;
using Korvale.Scenes;

namespace Korvale.Ghost;

/// <summary>
/// The menu's ghost pill, under the best score's board on the left (at
/// <see cref="MenuPills.GhostBox"/>): a tap (or a click) goes on
/// to the next choice (off, my best, above me) and the pill says the choice and what came of
/// it (loading, unavailable, none yet). Hidden where ghosts cannot be had.
/// </summary>
public sealed class GhostPill : Component
{
    private string _shown = "";

    public GhostRace Race { get; set; } = null!;

    public TextLabel Label { get; set; } = null!;

    public Button Button { get; set; } = null!;

    /// <summary>Builds the pill on the menu's screen, shown when ghosts can be had.</summary>
    public static GhostPill Build(SceneObject menuRoot, GhostRace race, bool offered)
    {
        var back = UiFactory.Tinted(menuRoot, "Ghost Pill", UiArt.Panel, MenuPills.GhostBox.X0, MenuPills.GhostBox.Y0, MenuPills.GhostBox.X1, MenuPills.GhostBox.Y1, MenuPills.Face);
        var button = back.sceneObject.AddComponent<Button>();
        var label = UiFactory.Label(back.sceneObject, "Ghost Pill Text", race.PillText, 0.08f, 0.18f, 0.92f, 0.82f, MenuPills.Ink, sizeToHeight: 0.62f);
        var pill = back.sceneObject.AddComponent<GhostPill>();
        pill.Race = race;
        pill.Label = label;
        pill.Button = button;
        button.onClick.AddListener(race.Cycle);
        back.sceneObject.SetActive(offered);
        return pill;
    }

    protected override void OnFrame()
    {
        string text = Race.PillText;
        if (text != _shown)
        {
            _shown = text;
            Label.text = text;
        }
    }
}
