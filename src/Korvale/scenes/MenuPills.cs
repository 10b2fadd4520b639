using Korvale.Engine;

namespace Korvale.Scenes;

/// <summary>The look and places the main menu's small pills share (the ghost and the daily pills
/// under the best score): one dark translucent face over every theme, white words.</summary>
internal static class MenuPills
{
    public static readonly Color32 Face = new(18, 22, 40, 170);

    public static readonly Color32 Ink = new(255, 255, 255, 255);

    /// <summary>The ghost pill's box in the menu's anchors (left, bottom, right, top): x 144 to
    /// 310 and y 370 to 420 of 720 × 1280, under the best score's board, left of the middle.</summary>
    public static readonly (float X0, float Y0, float X1, float Y1) GhostBox = (0.2f, Y0, 0.43f, Y1);

    /// <summary>The daily pill's box, the ghost pill's mirror right of the middle. The menu's path
    /// picture rises between the two: its top end, centred on the screen, stays clear of both.</summary>
    public static readonly (float X0, float Y0, float X1, float Y1) DailyBox = (0.57f, Y0, 0.8f, Y1);

    private const float Y0 = 1f - 420f / 1280f;
    private const float Y1 = 1f - 370f / 1280f;
}
