/*
 * Assembles the look of each theme as one record of sprites and colours. CreateThemes passes Build
 * a name, a sprite-name key, a style, three painters and a colour callback; Build fills the
 * sprites first and runs the callback last. Themes hands out one shared array through Cached, so a
 * change made to a record there is seen by every other user, while CreateThemes returns new
 * records on each call. Array order carries meaning: theme number n sits at index n - 1, so
 * Sunset, number 3, is at index 2.
 */
using System.Numerics;
using Korvale.Engine;
using Korvale.UI;
using SkiaSharp;

namespace Korvale.Art;

/// <summary>
/// The three theme records: 1 Neon Night, 2 Paper Day, 3 Sunset. Each carries its own player,
/// backgrounds, buttons, medals, windows and colours. Sprites are only recipes until the backend
/// first draws them, so building the records is cheap; they are built once and shared.
/// </summary>
public static class ThemeLibrary
{
    /// <summary>The player's pixels per world unit: the 96 px player is 0.4 world units across.</summary>
    public const float PlayerPixelsPerUnit = 240f;

    /// <summary>
    /// Lazy's default mode lets one thread build while others wait. If CreateThemes throws, that
    /// exception is kept and thrown again on later reads, with no second attempt.
    /// </summary>
    private static readonly Lazy<UIScriptableObjects[]> Cached = new(CreateThemes);

    /// <summary>The three records, built on first use.</summary>
    public static UIScriptableObjects[] Themes => Cached.Value;

    /// <summary>Builds fresh records (use <see cref="Themes"/> to share one set).</summary>
    public static UIScriptableObjects[] CreateThemes() => new[]
    {
        Build("Neon Night", "neon", NeonStyle.Instance, NeonArt.Player,
            new DelegatePainter(NeonArt.Menu, NeonArt.MenuBase), new DelegatePainter(NeonArt.Run, NeonArt.RunBase), NeonColours),
        Build("Paper Day", "paper", PaperStyle.Instance, PaperArt.Player,
            new DelegatePainter(PaperArt.Menu, PaperArt.MenuBase), new DelegatePainter(PaperArt.Run, PaperArt.RunBase), PaperColours),
        Build("Sunset", "sunset", SunsetStyle.Instance, SunsetArt.Player,
            new DelegatePainter(SunsetArt.Menu, SunsetArt.MenuBase), new DelegatePainter(SunsetArt.Run, SunsetArt.RunBase), SunsetColours),
    };

    /// <summary>
    /// Splits 0xRRGGBB by shifting and keeping the low eight bits: 0x2EF2FF gives 46, 242, 255.
    /// Alpha is fixed at 255, and anything above the low 24 bits is dropped.
    /// </summary>
    private static Color32 C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);

    /// <summary>
    /// Sets the same ten fields as the other two colour methods; a field missed in one would keep
    /// its initial value in that theme only.
    /// </summary>
    private static void NeonColours(UIScriptableObjects t)
    {
        // Meant for UiArt's outer path mask, 82 pixels across in a 360-pixel picture against 62
        // for the inner one, which leaves a 10-pixel edge on each side.
        t.colorPathOuter = C(0x2EF2FF);
        t.colorPathInner = C(0x3B2F9C);
        t.scoreBoardColor = C(0x1B2257);
        t.adTextColor = C(0x9FF8FF);
        t.AdPopUpBox = C(0x222A66);
        t.TapTextColor = C(0xBFFBFF);
        t.leaderBoardBox = C(0x1E2560);
        t.leaderBoardTextColor = C(0xB8FBFF);
        t.leaderBoardOkBox = C(0xE040C8);
        t.GameOverTextColor = C(0xFF5CDD);
    }

    private static void PaperColours(UIScriptableObjects t)
    {
        t.colorPathOuter = C(0x2B4A8B);
        // Paper Day puts a pale corridor inside a dark edge; the other two themes do the reverse.
        t.colorPathInner = C(0xAFCFEE);
        t.scoreBoardColor = C(0x2E4C8C);
        // Dark text goes with near-white boxes here, unlike the light text and dark boxes of the
        // other themes, so change text and box colours together.
        t.adTextColor = C(0x1F3A73);
        t.AdPopUpBox = C(0xFFF9EE);
        t.TapTextColor = C(0x2B4A8B);
        t.leaderBoardBox = C(0xFFF6E6);
        t.leaderBoardTextColor = C(0x1F3A73);
        t.leaderBoardOkBox = C(0xFF7A62);
        t.GameOverTextColor = C(0xFFB39E);
    }

    private static void SunsetColours(UIScriptableObjects t)
    {
        // UiArt.ConfettiPalette repeats each theme's outer path colour as its own literal, so a
        // change here does not reach the confetti.
        t.colorPathOuter = C(0xFFC94A);
        t.colorPathInner = C(0x55226E);
        t.scoreBoardColor = C(0x5A2670);
        t.adTextColor = C(0xFFD98A);
        t.AdPopUpBox = C(0x4E2166);
        t.TapTextColor = C(0xFFF0CF);
        t.leaderBoardBox = C(0x4A1E62);
        t.leaderBoardTextColor = C(0xFFE3A3);
        t.leaderBoardOkBox = C(0xFF9A3D);
        t.GameOverTextColor = C(0xFFD36B);
    }

    private static UIScriptableObjects Build(string name, string key, ThemeStyle s,
        Action<SKCanvas, int, int> player, SkiaPainter menu, SkiaPainter run,
        Action<UIScriptableObjects> colours)
    {
        // Covers sprites that need only a name, size and painter; the player and the two offer
        // buttons call the constructor directly to set scale and pivot or borders.
        Sprite S(string n, int w, int h, ISpritePainter p) => new($"{key} {n}", w, h, p);

        // The score board takes its size from PanelArt because UiArt.ScoreBoardAspect divides the
        // same two constants; literals here could drift from that ratio.
        var t = new UIScriptableObjects
        {
            name = name,
            Player = new Sprite($"{key} player", 96, 96, new DelegatePainter(player), PlayerPixelsPerUnit, new Vector2(0.5f, 0.5f)),
            BackGround = S("background", 720, 1280, menu),
            scoreBoard = S("score board", PanelArt.ScoreBoardWidth, PanelArt.ScoreBoardHeight, PanelArt.ScoreBoard(s)),
            playButton = S("play", 280, 280, ButtonArt.Play(s)),
            GamePlayBackGround = S("run background", 720, 1280, run),
            timer = S("timer", 96, 96, IconArt.Timer(s)),
            coin = S("coin", 96, 96, IconArt.Coin(s)),
            replay = S("replay", 200, 200, ButtonArt.Replay(s)),
            home = S("home", 200, 200, ButtonArt.Home(s)),
            share = S("share", 200, 200, ButtonArt.Share(s)),
            medalHolder = S("medal holder", 240, 240, MedalArt.Holder(s)),
            bronze = S("bronze", 240, 240, MedalArt.Medal(s, MedalArt.Metal.Bronze)),
            silver = S("silver", 240, 240, MedalArt.Medal(s, MedalArt.Metal.Silver)),
            gold = S("gold", 240, 240, MedalArt.Medal(s, MedalArt.Metal.Gold)),
            soundOn = S("sound on", 140, 140, ButtonArt.SoundOn(s)),
            soundOff = S("sound off", 140, 140, ButtonArt.SoundOff(s)),
            Adyes = new($"{key} offer yes", 300, 110, PanelArt.Accept(s)) { border = PanelArt.AcceptBorder },
            AdNo = new($"{key} offer no", 300, 110, PanelArt.Decline(s)) { border = PanelArt.DeclineBorder },
            Adicon = S("offer icon", 160, 160, IconArt.RewardHeart(s)),
            AdPopUp = S("offer panel", 600, 520, PanelArt.Window(s, 44)),
            leaderboardUI = S("message panel", 600, 440, PanelArt.Window(s, 40)),
            leaderboardOkButtonUI = S("message button", 260, 100, PanelArt.LightButton(s)),
        };
        // Runs after the initializer, so a value the callback sets replaces one given above.
        colours(t);
        return t;
    }
}
