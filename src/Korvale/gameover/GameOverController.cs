/*
 * Fills the game-over board from the run clock and the stored preferences, and starts the next run
 * from the same screen. OnCreate publishes the instance and OnFirstFrame wires the buttons, while
 * SetScoreBoard and Replay work through the instances of the other controllers, which must exist
 * by then. SetScoreBoard writes the all-time best first, and ShowPathKind then replaces it when
 * the run was on a day's path.
 */
using Korvale.Engine;
using Korvale.Run;
using Korvale.Scoring;
using Korvale.Services;
using Korvale.UI;

namespace Korvale.GameOver;

/// <summary>
/// The game-over screen: fills the score board (score, best, medal), replays at once, shares a
/// screenshot (GameOverController.Share.cs), and shows the run just finished again
/// (GameOverController.Watch.cs), and says when the run was on a day's daily path
/// (GameOverController.Daily.cs).
/// </summary>
public sealed partial class GameOverController : Component
{
    public static GameOverController? instance;

    internal Button replay = null!;
    internal Button share = null!;
    internal TextLabel score = null!;
    internal TextLabel best = null!;
    internal TextLabel medalType = null!;
    public Image img = null!;
    public int temp;
    internal RectTransform targetRect = null!;
    private Camera _camera = null!;
    private readonly Wait frameEnd = Wait.UntilDrawn;

    protected override void OnCreate()
    {
        // A live instance keeps its place when a second controller is created; only an empty or
        // destroyed one is replaced.
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
        }
    }

    protected override void OnFirstFrame()
    {
        _camera = world.MainCamera!;
        replay.onClick.AddListener(Replay);
        MainMenu.mainMenuInstance!.ResetBackGround();
        share.onClick.AddListener(ShareScreenShot);
        WatchButton.onClick.AddListener(WatchRun);
    }

    /// <summary>The medal for a score: the record's picture and its name.</summary>
    public static (Func<UIScriptableObjects, Engine.Sprite> picture, string label) Medal(int myScore) => myScore switch
    {
        < 100 => (r => r.medalHolder, ""),
        < 500 => (r => r.bronze, "Bronze"),
        < 1000 => (r => r.silver, "Silver"),
        _ => (r => r.gold, "Gold"),
    };

    public void SetScoreBoard()
    {
        var games = PlayGames.instance!;
        var cc = CanvasController.instance!;
        var clock = Timer_Score.instance!;
        games.SignIn();
        // Counters 1 to 3 become indexes 0 to 2 into cc.UI; with any other value temp keeps its
        // last index.
        if (cc.themeCounter is >= 1 and <= 3)
        {
            temp = cc.themeCounter - 1;
        }
        var (picture, label) = Medal(clock.myScore);
        img.sprite = picture(cc.UI[temp]);
        medalType.text = label;
        int b = clock.bestScore;
        int stored = this.Prefs().GetInt(PreferenceKeys.highscore, 0);
        // Both branches show the larger of the two bests, so the connection changes only the log:
        // stored 300 and b 450 show 450 either way.
        if (games.internetConnectivity())
        {
            this.Log("Score Game over :- Temp score " + ScoreText.Of(stored) + "     current == " + ScoreText.Of(b));
            if (stored < b)
            {
                this.Log("Internet working but new score is highest then leaderboard");
                best.text = ScoreText.Of(b);
            }
            else
            {
                this.Log("Internet working but new score is lower then leaderboard");
                best.text = ScoreText.Of(stored);
            }
        }
        else
        {
            this.Log("internet not working from game over");
            this.Log("Timer_Score.instance.bestScore:- " + ScoreText.Of(b));
            this.Log("Else");
            best.text = ScoreText.Of(b < stored ? stored : b);
        }
        score.text = ScoreText.Of(clock.myScore);
        // Has to follow the branches above, as it may overwrite best.text.
        ShowPathKind(clock);
        OfferWatch();
    }

    /// <summary>Starts the next run straight from the game-over screen.</summary>
    public void Replay()
    {
        var cc = CanvasController.instance!;
        // Looks at the RunDay of the run just finished and arms the next one, so it comes before
        // startGamePlay.
        ArmDailyAgain();
        MainMenu.mainMenuInstance!.ResetBackGround();
        // Stopping comes before startGamePlay, or it would also end sequences the new run starts
        // on GamePlay.
        GamePlay.instance!.StopAllSequences();
        cc.Hide(this.ContainingScreen());
        // The screen is picked by position, so reordering _allScreens would show a different one
        // here.
        cc.Show(cc._allScreens[2]._screen);
        GamePlay.instance.startGamePlay();
        Timer_Score.instance!.ClearTimer();
        cc.GameOverTextColorUI();
    }
}
