/*
 * Holds one theme's sprites and colours as plain data for the screen code to copy into its
 * widgets. The controller keeps three of these and finds them by theme number minus one, so theme
 * 2 is UI[1]. Widgets take their values when a paint method runs, so a field changed later shows
 * only after the next paint.
 */
using Korvale.Engine;

namespace Korvale.UI;

/// <summary>One visual theme: the sprites and colours every themed widget takes.</summary>
public sealed class UIScriptableObjects
{
    public string name = "";

    public Sprite Player = null!;
    public Sprite BackGround = null!;
    public Sprite scoreBoard = null!;
    public Sprite playButton = null!;
    public Sprite GamePlayBackGround = null!;
    public Sprite timer = null!;
    public Sprite coin = null!;
    public Sprite replay = null!;
    public Sprite home = null!;
    public Sprite share = null!;
    public Sprite medalHolder = null!;
    public Sprite bronze = null!;
    public Sprite silver = null!;
    public Sprite gold = null!;
    public Sprite soundOn = null!;
    public Sprite soundOff = null!;
    public Sprite Adyes = null!;
    public Sprite AdNo = null!;
    public Sprite Adicon = null!;
    public Sprite AdPopUp = null!;
    public Sprite leaderboardUI = null!;
    public Sprite leaderboardOkButtonUI = null!;
    public Color32 colorPathOuter;
    public Color32 colorPathInner;
    /// <summary>
    /// Painted on the game-over score board with alpha 240 instead of going through Opaque, so
    /// about 6% of what lies behind shows through.
    /// </summary>
    public Color32 scoreBoardColor;
    public Color32 adTextColor;
    public Color32 AdPopUpBox;
    public Color32 TapTextColor;
    public Color32 leaderBoardBox;
    public Color32 leaderBoardTextColor;
    public Color32 leaderBoardOkBox;
    public Color32 GameOverTextColor;

    /// <summary>The colour rule: a record colour is shown with a fixed alpha.</summary>
    public static Color32 Opaque(Color32 c) => c.WithAlpha(255);
}
