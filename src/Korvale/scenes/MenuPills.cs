using Korvale.Engine;

namespace Korvale.Scenes;

/// <summary>The look the main menu's small pills share (the ghost and the daily pills under the
/// best score): one dark translucent face over every theme, white words.</summary>
internal static class MenuPills
{
    public static readonly Color32 Face = new(18, 22, 40, 170);

    public static readonly Color32 Ink = new(255, 255, 255, 255);
}
