using Korvale.Daily;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Run;
using Korvale.Scoring;

namespace Korvale.GameOver;

public sealed partial class GameOverController
{
    public const string GameOverTitle = "GAME OVER";
    public const string DailyTitle = "DAILY PATH";
    public const string BestCaption = "BEST";
    public const string DailyBestCaption = "TODAY'S BEST";

    internal TextLabel TitleLabel = null!;
    internal TextLabel BestCaptionLabel = null!;

    /// <summary>A run on a day's path says so, and shows that day's best instead of the
    /// all-time one; any other run shows the board as it always did.</summary>
    private void ShowPathKind(Timer_Score clock)
    {
        int day = GamePlay.instance?.RunDay ?? 0;
        if (day == 0)
        {
            TitleLabel.text = GameOverTitle;
            BestCaptionLabel.text = BestCaption;
            return;
        }
        int dayBest = world.Services.Find<IDailyChallenge>()?.BestOn(day) ?? 0;
        TitleLabel.text = DailyTitle + " " + DailyPath.DateOf(day);
        BestCaptionLabel.text = DailyBestCaption;
        best.text = ScoreText.Of(Math.Max(dayBest, clock.myScore));
    }

    /// <summary>Replaying after a daily run plays today's path again.</summary>
    private void ArmDailyAgain()
    {
        if (GamePlay.instance?.RunDay is not (null or 0))
        {
            DailyRuns.Of(world).ArmAgainAfterDaily(world.Services.Find<IDailyChallenge>());
        }
    }
}
