using Korvale.GameOver;
using Korvale.Run;
using Korvale.Scoring;
using Korvale.Services;
using Korvale.UI;

namespace Korvale.Ghost;

/// <summary>
/// The game's class-wide slots (each controller's <c>instance</c> and the run flags) held aside
/// for one world, so that a second world can be stepped on the same thread between or inside the
/// first one's frames: <see cref="Enter"/> puts this world's slots in and keeps the others',
/// <see cref="Leave"/> takes this world's out again and puts the others' back. A new set is empty,
/// as the slots are when a process starts. Every class-wide field the game writes is here (a test
/// holds the list to the game's fields).
/// </summary>
internal sealed class GameSlots
{
    private Held _mine;
    private Held _theirs;
    private bool _entered;

    public void Enter()
    {
        if (_entered)
        {
            throw new InvalidOperationException("the slots are in already");
        }
        _theirs = Held.Take();
        _mine.Put();
        _entered = true;
    }

    public void Leave()
    {
        if (!_entered)
        {
            return;
        }
        _mine = Held.Take();
        _theirs.Put();
        _theirs = default;
        _entered = false;
    }

    /// <summary>The names of the fields held, as Type.Field.</summary>
    internal static readonly string[] Fields =
    [
        "CanvasController.instance", "MainMenu.mainMenuInstance", "AdSDK.instance", "appreview.instance", "RewardedAd.instance",
        "PlayGames.instance", "Timer_Score.instance", "PlayerMovement.instance", "PlayerMovement.touchStart", "PlayerMovement.playerDie",
        "GamePlay.instance", "GamePlay.reviewCount", "GameOverController.instance",
    ];

    private struct Held
    {
        public CanvasController? Canvas;
        public MainMenu? Menu;
        public AdSDK? Ads;
        public appreview? Review;
        public RewardedAd? Rewarded;
        public PlayGames? Games;
        public Timer_Score? Clock;
        public PlayerMovement? Player;
        public bool TouchStart;
        public bool PlayerDie;
        public GamePlay? Play;
        public int ReviewCount;
        public GameOverController? GameOver;

        public static Held Take() => new()
        {
            Canvas = CanvasController.instance,
            Menu = MainMenu.mainMenuInstance,
            Ads = AdSDK.instance,
            Review = appreview.instance,
            Rewarded = RewardedAd.instance,
            Games = PlayGames.instance,
            Clock = Timer_Score.instance,
            Player = PlayerMovement.instance,
            TouchStart = PlayerMovement.touchStart,
            PlayerDie = PlayerMovement.playerDie,
            Play = GamePlay.instance,
            ReviewCount = GamePlay.reviewCount,
            GameOver = GameOverController.instance,
        };

        public readonly void Put()
        {
            CanvasController.instance = Canvas;
            MainMenu.mainMenuInstance = Menu;
            AdSDK.instance = Ads;
            appreview.instance = Review;
            RewardedAd.instance = Rewarded;
            PlayGames.instance = Games;
            Timer_Score.instance = Clock;
            PlayerMovement.instance = Player;
            PlayerMovement.touchStart = TouchStart;
            PlayerMovement.playerDie = PlayerDie;
            GamePlay.instance = Play;
            GamePlay.reviewCount = ReviewCount;
            GameOverController.instance = GameOver;
        }
    }
}
