using System.Globalization;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Scoring;
using Korvale.UI;

namespace Korvale.Services;

/// <summary>
/// The link to the online leaderboard: signs the player in, reads the player's own score into
/// the stored best, reports new bests, opens the leaderboard screen, and owns the one network
/// test the game uses. A read only ever raises the stored best: a best made offline, or one the
/// leaderboard has not taken yet, is never replaced by the leaderboard's older score, and the
/// read after a sign-in reports it instead.
/// </summary>
public sealed class PlayGames : Component
{
    public static PlayGames? instance;

    /// <summary>The game's one leaderboard: 18 letters and digits.</summary>
    internal string leaderboardID = "KorvaleBestScore01";

    private IGameServices Client => this.Service<IGameServices>();

    protected override void OnCreate()
    {
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
        }
        instance.sceneObject.survivesSceneLoad = true;
    }

    protected override void OnFirstFrame() => SignIn();

    /// <summary>True when the platform reports the network reachable; makes no connection.</summary>
    public bool internetConnectivity() => this.Service<INetwork>().IsReachable;

    /// <summary>Starts the client and begins a sign-in, when the network is reachable.</summary>
    public void SignIn()
    {
        if (!internetConnectivity())
        {
            return;
        }
        var client = Client;
        client.Initialize();
        client.SetDebugLogging(true);
        client.Activate();
        this.Log("in start");
        client.SignIn(OnSignedIn);
    }

    private void OnSignedIn(bool success)
    {
        if (!success)
        {
            this.Log("Authentication failed");
            return;
        }
        var client = Client;
        this.Log("Authentication successful");
        this.Log("Username: " + client.LocalUserName + " User ID: " + client.LocalUserId + " IsUnderage: " + ComponentServices.Flag(client.LocalUserIsUnderage));
        ReadScore(reportHigherBest: true);
    }

    /// <summary>Signs in (also when signed in already) and reports the score.</summary>
    public void AddScoreToLeaderboard(int bestScore)
    {
        this.Log("entered in addscore funtion in PlayGames Script");
        var client = Client;
        client.SignIn(success =>
        {
            if (!success)
            {
                return;
            }
            client.ReportScore(bestScore, leaderboardID, reported =>
                this.Log(reported ? "Score Added in LeaderBoard" : "Failed To add Score in LeaderBoard"));
        });
    }

    /// <summary>The leaderboard button: the service's screen online and signed in, otherwise
    /// the message window saying why not.</summary>
    public void ShowLeaderboard()
    {
        this.Log("In showLeaderBoard function");
        if (!internetConnectivity())
        {
            ShowMessage("It Seems you are not connected to Internet");
            return;
        }
        if (Client.IsSignedIn)
        {
            this.Log("Successful leaderboard open");
            Client.ShowLeaderboardUI();
            return;
        }
        this.Log("User authentication failed");
        ShowMessage("You are not signed in to the leaderboard. Please try again later.");
    }

    /// <summary>Opens the current theme's message window with a sentence and its close button only.</summary>
    private static void ShowMessage(string text)
    {
        var cc = CanvasController.instance!;
        int c = cc.leaderBoardCounter;
        cc.LeaderboardWindow[c].SetActive(true);
        cc.popText[c].text = text;
        if (c == 0)
        {
            cc.theme1Btn[0].SetActive(true);
            cc.theme1Btn[1].SetActive(false);
        }
        else if (c == 1)
        {
            cc.theme2Btn[0].SetActive(true);
            cc.theme2Btn[1].SetActive(false);
        }
    }

    /// <summary>Asks for the player's own all-time public score; a higher one raises the stored best.</summary>
    public void GetScore() => ReadScore(reportHigherBest: false);

    /// <summary>Reads the player's own entry. A higher score raises the stored best (a new machine
    /// gets its best back); a lower one never lowers it. After a sign-in, a stored best above the
    /// entry (or with no entry) is reported, so that a best made offline reaches the leaderboard.</summary>
    private void ReadScore(bool reportHigherBest)
    {
        Client.LoadPlayerCenteredScores(leaderboardID, 1, entry =>
        {
            if (entry != null && entry.Score is < 0 or > int.MaxValue)
            {
                // No run scores that: the answer is damaged, and must not reach the stored best.
                this.Log("leaderboard: ignoring an entry with a score no run can have: " + entry.Score.ToString(CultureInfo.InvariantCulture));
                return;
            }
            var prefs = this.Prefs();
            int stored = prefs.GetInt(PreferenceKeys.highscore, 0);
            if (entry != null && (int)entry.Score > stored)
            {
                prefs.SetInt(PreferenceKeys.highscore, (int)entry.Score);
            }
            else if (reportHigherBest && stored > 0 && (entry == null || stored > entry.Score))
            {
                this.Log("highscore not on leaderboard yet:- " + stored.ToString(CultureInfo.InvariantCulture));
                AddScoreToLeaderboard(stored);
            }
        });
    }
}
