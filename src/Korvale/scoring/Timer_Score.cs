using System.Collections;
using System.Globalization;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Run;
using Korvale.Services;
using Korvale.UI;

namespace Korvale.Scoring;

/// <summary>
/// The run's clock and score: from the first touch it shows the time alive, counts one point
/// per tenth of a second while the player lives, raises the scroll speed every five seconds,
/// plays the confetti once when the stored best is passed, and settles the best at a crash.
/// </summary>
public sealed class Timer_Score : Component
{
    public static Timer_Score? instance;

    private static readonly Wait TenthWait = Wait.Seconds(0.1f);
    private static readonly Wait SecondWait = Wait.Seconds(1f);
    private static readonly Wait RampWait = Wait.Seconds(5f);

    public TimeSpan timePlaying;
    public bool timerGoing;
    public bool highscoreReached;
    public float elapsedTime;
    public TextLabel timeCounter = null!;
    public TextLabel scoreCounter = null!;
    public int previousHighScore;
    public int myScore;
    public int bestScore;
    public ParticleEffect confittee = null!;
    public int previousScore;
    public int scoreCount;

    private int _shownSeconds = -1;

    protected override void OnCreate()
    {
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
        }
        previousScore = 0;
    }

    protected override void OnFirstFrame() => ClearTimer();

    /// <summary>Prepares the clock for a new run.</summary>
    public void ClearTimer()
    {
        highscoreReached = true;
        previousHighScore = 0;
        myScore = 0;
        previousScore = 0;
        scoreCount = 0;
        timeCounter.text = "00:00";
        _shownSeconds = 0;
        scoreCounter.text = "0";
        timerGoing = false;
    }

    /// <summary>Starts the clock for a fresh run (the run's first accepted touch).</summary>
    public void BeginTimer()
    {
        MainMenu.mainMenuInstance!.ResetBackGround();
        timerGoing = true;
        elapsedTime = 0;
        StartSequence("UpdateTime", UpdateTime());
        StartSequence("IenumUpdateScore", IenumUpdateScore());
    }

    /// <summary>Starts the speed ramp.</summary>
    public void startUpdateTime() => StartSequence("UpdateSpeed", UpdateSpeed());

    /// <summary>Resumes the clock after a revive.</summary>
    public void restartTimer()
    {
        timerGoing = true;
        myScore = previousScore;
        StartSequence("UpdateTime", UpdateTime());
        StartSequence("IenumUpdateScore", IenumUpdateScore());
    }

    /// <summary>Holds the clock, the score counter, the new-best watch and the speed ramp where
    /// they stand (the run is paused): each goes on from there, with what was left of its wait.</summary>
    public void PauseTimer() => HoldSequences();

    /// <summary>Lets the clock held by <see cref="PauseTimer"/> go on.</summary>
    public void ResumeTimer() => ReleaseSequences();

    /// <summary>Ends a paused run's clock: every sequence stops (no point is added after), and
    /// the score and the best score are settled as at a crash.</summary>
    public void QuitTimer()
    {
        StopAllSequences();
        EndTimer();
    }

    /// <summary>Stops the clock at a crash and settles the score and the best score.</summary>
    public void EndTimer()
    {
        timerGoing = false;
        StopSequence("IenumUpdateScore");
        StopSequence("UpdateSpeed");
        myScore = previousScore;
        scoreCounter.text = previousScore.ToString(CultureInfo.InvariantCulture);
        scoreCount = previousScore;
        UpdateHighScore();
    }

    private IEnumerator UpdateTime()
    {
        StartSequence(ChangeScore());
        while (timerGoing)
        {
            elapsedTime += world.Time.deltaTime;
            timePlaying = TimeSpan.FromMilliseconds(Math.Round(elapsedTime * 1000.0));
            ShowClock();
            yield return Wait.Frame;
        }
    }

    /// <summary>Writes the clock as "mm:ss"; the label only changes when the second does.</summary>
    private void ShowClock()
    {
        int shown = timePlaying.Minutes * 60 + timePlaying.Seconds;
        if (shown == _shownSeconds)
        {
            return;
        }
        _shownSeconds = shown;
        timeCounter.text = ClockText.Format(timePlaying);
    }

    private IEnumerator ChangeScore()
    {
        while (timerGoing)
        {
            yield return TenthWait;
            if (!PlayerMovement.playerDie)
            {
                scoreCount += 1;
                previousScore = scoreCount;
                scoreCounter.text = ScoreText.Of(previousScore);
                myScore = previousScore;
            }
        }
    }

    /// <summary>A run on a day's path: its score counts for that day's best only; the all-time
    /// best and its leaderboard are left as they are.</summary>
    private void UpdateDailyBest(int day)
    {
        var platform = world.Services.Find<IDailyChallenge>();
        platform?.Scored(day, myScore);
        bestScore = Math.Max(myScore, platform?.BestOn(day) ?? 0);
        this.Log("daily best for day " + day.ToString(CultureInfo.InvariantCulture) + ":- " + bestScore.ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator IenumUpdateScore()
    {
        previousHighScore = GamePlay.instance is { RunDay: not 0 } daily
            ? world.Services.Find<IDailyChallenge>()?.BestOn(daily.RunDay) ?? 0
            : this.Prefs().GetInt(PreferenceKeys.highscore, 0);
        while (true)
        {
            yield return SecondWait;
            if (previousHighScore >= 1 && myScore > previousHighScore && highscoreReached)
            {
                highscoreReached = false;
                confittee.Play();
            }
        }
    }

    private IEnumerator UpdateSpeed()
    {
        var gp = GamePlay.instance!;
        while (gp.pathSpeed <= gp.pathSpeedPlayerOut)
        {
            yield return SecondWait;
            gp.pathSpeed += world.Time.deltaTime * 30f * 0.5f;
        }
        if (gp.isAdWatched)
        {
            gp.pathSpeed = gp.pathSpeedPlayerOut;
        }
        while (true)
        {
            yield return RampWait;
            gp.pathSpeed += 0.2f;
        }
    }

    /// <summary>Best-score bookkeeping at every crash, online against the leaderboard.</summary>
    public void UpdateHighScore()
    {
        if (GamePlay.instance is { RunDay: not 0 } daily)
        {
            UpdateDailyBest(daily.RunDay);
            return;
        }
        var prefs = this.Prefs();
        var games = PlayGames.instance!;
        if (games.internetConnectivity())
        {
            games.GetScore();
            previousHighScore = prefs.GetInt(PreferenceKeys.highscore, 0);
            if (myScore > previousHighScore)
            {
                prefs.SetInt(PreferenceKeys.highscore, myScore);
                bestScore = prefs.GetInt(PreferenceKeys.highscore, 0);
                games.AddScoreToLeaderboard(bestScore);
            }
        }
        else
        {
            int stored = prefs.GetInt(PreferenceKeys.highscore, 0);
            if (stored == 0 || stored < myScore)
            {
                prefs.SetInt(PreferenceKeys.highscore, myScore);
            }
            stored = prefs.GetInt(PreferenceKeys.highscore, 0);
            this.Log("highscore stored on this device:- " + stored.ToString(CultureInfo.InvariantCulture));
            bestScore = stored;
            this.Log("bestScore from timer_score:- " + bestScore.ToString(CultureInfo.InvariantCulture));
        }
    }
}
