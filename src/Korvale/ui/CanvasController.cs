using Korvale.Engine;
using Korvale.Scoring;

namespace Korvale.UI;

/// <summary>
/// Owns the user interface: the screen list with <see cref="Show"/> and <see cref="Hide"/>,
/// the scaling of the screens, the themed widgets and theme records, the sound setting and
/// the music. Its other duties live in the partial files beside this one: the stored theme
/// painted on the main menu's pages and the pages' placing (CanvasController.MenuThemePages.cs),
/// the slide between themes (CanvasController.Carousel.cs), the sound toggle
/// (CanvasController.Sound.cs), and the theme's look on the play and game-over screens, the
/// path pieces and the message windows (CanvasController.PlayAndDialogThemes.cs).
/// </summary>
public partial class CanvasController : Component
{
    public static CanvasController? instance;

    public Screen[] canvas = Array.Empty<Screen>();
    public int leaderBoardCounter;
    public SceneObject[] LeaderboardWindow = new SceneObject[2];
    public TextLabel[] LeaderboardText = new TextLabel[2];
    public Image[] LeaderboardUIImg = new Image[2];
    public Image[] LeaderboardOkButton = new Image[2];
    public Image[] updateOkButton = new Image[2];
    public TextLabel[] GameOverText = new TextLabel[2];
    public UIScriptableObjects[] UI = new UIScriptableObjects[3];
    public Image[] backGround = new Image[2];
    public Image[] pathImg = new Image[4];
    public Image[] scoreBoardImage = new Image[2];
    public Image[] playButtonImage = new Image[2];
    public Image[] soundImg = new Image[4];
    public SceneObject UIChangeButton = null!;
    public SceneObject UIChangeButtonLeftSide = null!;
    public SceneObject[] pathPrefabInnerImage = new SceneObject[21];
    public Image timerImg = null!;
    public Image coinImg = null!;
    public Image homeImg = null!;
    public Image shareImg = null!;
    public Image gameOverBackGround = null!;
    public Image replayImg = null!;
    public Image scoreBoardImg = null!;
    internal float tempX;
    internal float tempX2;
    internal float customScreenWidth;
    internal float customScreenHeight;
    public int themeCounter;
    public RectTransform currentUIRectTransform = null!;
    public RectTransform nextUIRectTransform = null!;
    public RectTransform tempUIRectTransform = null!;
    public List<ScreenCollections> _allScreens = new();
    public MusicSource sound = null!;
    public bool isSoundPlay;
    public int audioState = 1;
    public TextLabel[] popText = new TextLabel[2];
    public SceneObject[] theme1Btn = new SceneObject[2];
    public SceneObject[] theme2Btn = new SceneObject[2];

    /// <summary>The scaling case chosen at creation ('a', 'b' or 'c').</summary>
    internal char scalingCase;

    protected override void OnCreate()
    {
        customScreenWidth = world.ScreenWidth;
        customScreenHeight = world.ScreenHeight;
        ScaleScreens();
        LoadUI();
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
        }
        isSoundPlay = audioState != 0;
    }

    /// <summary>Chooses the scaling case from the pixel size and applies it to <see cref="canvas"/>.</summary>
    private void ScaleScreens()
    {
        float w = customScreenWidth, h = customScreenHeight;
        if (h <= 1334 && w <= 750)
        {
            scalingCase = 'a';
            for (int i = 0; i < 3 && i < canvas.Length; i++)
            {
                tempX = h;
                canvas[i].referenceResolution = new System.Numerics.Vector2(h, w);
                canvas[i].matchWidthOrHeight = 0f;
            }
        }
        else if (h == 1792 && w == 828)
        {
            scalingCase = 'b';
            for (int i = 0; i < 3 && i < canvas.Length; i++)
            {
                tempX = 1135;
                canvas[i].referenceResolution = new System.Numerics.Vector2(1792, 828);
                canvas[i].matchWidthOrHeight = 0.3f;
            }
        }
        else
        {
            scalingCase = 'c';
            foreach (var c in canvas)
            {
                tempX = w;
                c.referenceResolution = new System.Numerics.Vector2(w, h);
                c.matchWidthOrHeight = 0.5f;
            }
        }
    }

    /// <summary>Enables a screen (drawn and touchable), then resets the run background.</summary>
    public void Show(Screen nextCanvas)
    {
        nextCanvas.enabled = true;
        MainMenu.mainMenuInstance!.ResetBackGround();
    }

    /// <summary>Disables a screen (neither drawn nor touchable; its objects keep running), then
    /// resets the run background.</summary>
    public void Hide(Screen activeScreen)
    {
        activeScreen.enabled = false;
        MainMenu.mainMenuInstance!.ResetBackGround();
    }

    /// <summary>Refreshes the stored pixel size; redoes neither the scaling nor the slide distance.</summary>
    public void ScreenCalculation()
    {
        customScreenWidth = world.ScreenWidth;
        customScreenHeight = world.ScreenHeight;
    }

    /// <summary>Reads the stored theme number, with the current one as the default. While a
    /// slide is under way the store still holds the theme being left (it is written when the
    /// slide ends), so the slide's own theme number is the one that holds.</summary>
    private int StoredTheme() => IsSliding ? themeCounter : this.Prefs().GetInt(PreferenceKeys.themeCounter, themeCounter);

    private void StoreSettings()
    {
        this.Prefs().SetInt(PreferenceKeys.audioState, audioState);
        this.Prefs().SetInt(PreferenceKeys.themeCounter, themeCounter);
    }
}
