/*
 * Fetches the remote configuration at creation and, once it arrives, opens or closes the current
 * theme's message window. The window, text and buttons belong to CanvasController and are picked
 * by leaderBoardCounter. PlayGames shows its own messages in the same window, so each side has to
 * set both the text and the buttons it wants.
 */
using System.Globalization;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.UI;

namespace Korvale.Services;

/// <summary>Tells the player when a newer version is published: the remote "ApkVersion" is
/// compared with the installed version, both read as single decimal numbers.</summary>
public sealed class VersionManager : Component
{
    public float appVersionOnRemoteConfig;
    public float currentApkInstalledVersion;

    public struct userAttributes { }

    public struct appAttributes { }

    private Action<ConfigResponse>? _handler;

    protected override void OnCreate()
    {
        var config = this.Service<IRemoteConfig>();
        _handler = checkCurrentVersion;
        // Subscribing comes before the fetch, so that even an answer delivered at once finds the
        // handler.
        config.FetchCompleted += _handler;
        config.FetchConfigs(new userAttributes(), new appAttributes());
    }

    protected override void OnDisable()
    {
        if (_handler != null)
        {
            // The stored delegate is the one that was added, so this removes exactly that
            // subscription.
            this.Service<IRemoteConfig>().FetchCompleted -= _handler;
        }
    }

    private void checkCurrentVersion(ConfigResponse response)
    {
        _ = response;
        if (!PlayGames.instance!.internetConnectivity())
        {
            return;
        }
        // An installed version such as "1.2.3" does not parse: the field becomes 0 and the window
        // stays as it was.
        if (!TryParseVersion(this.Service<IDevice>().AppVersion, out currentApkInstalledVersion))
        {
            return;
        }
        // Parsing accepts no sign, so the installed number is at least 0 and the fallback of 0
        // never announces an update.
        appVersionOnRemoteConfig = this.Service<IRemoteConfig>().GetFloat("ApkVersion", 0f);
        var cc = CanvasController.instance!;
        int c = cc.leaderBoardCounter;
        // Strictly greater: remote 1.3 against installed 1.2 opens the window, while 1.2 against
        // 1.2 closes it.
        if (appVersionOnRemoteConfig > currentApkInstalledVersion)
        {
            cc.LeaderboardWindow[c].SetActive(true);
            cc.popText[c].text = "Update available";
            if (c == 0)
            {
                // The reverse of the pair PlayGames.ShowMessage sets: button 1 is shown and button
                // 0 hidden.
                cc.theme1Btn[1].SetActive(true);
                cc.theme1Btn[0].SetActive(false);
            }
            else if (c == 1)
            {
                cc.theme2Btn[1].SetActive(true);
                cc.theme2Btn[0].SetActive(false);
            }
        }
        else
        {
            cc.LeaderboardWindow[c].SetActive(false);
        }
    }

    /// <summary>A version string as one decimal number with a point ("1.10" reads 1.1); "1.2.3" is none.</summary>
    public static bool TryParseVersion(string text, out float value) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>The update button: opens the game's page in the store.</summary>
    public void OpenPlayStore()
    {
        this.Log("Function for update called");
        var device = this.Service<IDevice>();
        device.OpenUrl("market://details?id=" + device.PackageId);
    }
}
