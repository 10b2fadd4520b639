using Korvale.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Korvale.Desktop.Tests.Kill;

/// <summary>
/// The whole game killed with SIGKILL at random moments while it plays, over and over on the
/// same data folder (see <see cref="KillSession"/> for what is checked after every kill). The
/// short version runs with every test run; the long one needs KORVALE_KILL_TEST=1.
/// </summary>
public sealed class GameKillTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private KillSession Session(bool online, int seed) => new(_dir.File(online ? "online" : "offline"), _dir.File("scratch"), online, seed);

    private void Report(KillSession session)
    {
        output.WriteLine(session.Summary);
        foreach (string failure in session.Failures.Take(30))
        {
            output.WriteLine(failure);
        }
        Assert.True(session.Failures.Count == 0, session.Summary + "\n" + string.Join("\n", session.Failures.Take(10)));
    }

    [Fact]
    public void Twenty_kills_of_an_online_demo_leave_settings_and_scores_intact()
    {
        var session = Session(online: true, seed: Environment.TickCount).Run(20, TimeSpan.FromSeconds(0.5));
        Report(session);
        Assert.True(session.Best > 0, "no score was ever stored; the kills came too early to test anything");
    }

    [KillTestFact]
    public void Hundreds_of_kills_online_and_offline_leave_settings_and_scores_intact()
    {
        int seed = Environment.TickCount;
        var online = Session(online: true, seed).Run(240, TimeSpan.FromSeconds(1.2));
        online.FinishCleanly();
        var offline = Session(online: false, seed + 1).Run(60, TimeSpan.FromSeconds(1.2));
        offline.FinishCleanly();
        Report(offline);
        Report(online);
    }
}
