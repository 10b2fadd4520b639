using Korvale.Desktop.Recording.Store;
using Korvale.Desktop.Recording.Watching;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Tests.Services;
using Korvale.Engine;

namespace Korvale.Desktop.Tests.Recording;

public sealed class LeaderboardWatchTests : IDisposable
{
    private readonly ServiceWorld _w = new();
    private readonly FakeStarter _starter = new();
    private readonly SqliteGameServices _games;
    private readonly RecordingStore _store;
    private readonly List<byte[]> _kept = new();

    public LeaderboardWatchTests()
    {
        _games = new SqliteGameServices(_w.World, _w.Folder, "Ada", lockstep: true);
        _store = new RecordingStore(_games.DatabasePath, _games.LocalUserId, _games.LocalUserName, _w.World.Log.Line, _w.World.Post);
        RunWatching.Register(_w.World, _w.In("cache"), _store, _games.LocalUserId, _games, new ReplayLaunch("korvale", [], []), _starter);
        bool? signedIn = null;
        _games.SignIn(ok => signedIn = ok);
        _w.Frames(1);
        Assert.True(signedIn);
        _games.ReportScore(90, "KorvaleBestScore01", _ => { });
        _w.Frames(1);
    }

    public void Dispose() => _w.Dispose();

    private void Keep(params int[] scores)
    {
        foreach (int score in scores)
        {
            var run = SyntheticRuns.Of(score, seed: score);
            _kept.Add(SyntheticRuns.Bytes(run));
            _store.Keep(run, _kept[^1]);
        }
    }

    private LeaderboardScreen OpenWithButtons(int count)
    {
        _games.ShowLeaderboardUI();
        var screen = Assert.Single(_w.RootsWith<LeaderboardScreen>());
        Assert.True(_w.StepUntil(() => screen.WatchButtons.Count == count), "the watch buttons never came");
        return screen;
    }

    private static string Caption(Button b) => ServiceWorld.Find(b.sceneObject, "Caption")!.GetComponent<TextLabel>()!.text;

    [Theory]
    [InlineData("Watch Best", 1)]
    [InlineData("Watch Last", 2)]
    public void The_screen_offers_the_players_best_and_last_runs_and_a_click_shows_that_run(string button, int run)
    {
        Keep(40, 90, 15);
        var screen = OpenWithButtons(2);

        Assert.Equal(new[] { "Watch Best", "Watch Last" }, screen.WatchButtons.Select(b => b.sceneObject.name));
        Assert.Equal(new[] { "Watch best  ·  90", "Watch last  ·  15" }, screen.WatchButtons.Select(Caption));
        _w.Click(screen.WatchButtons.Single(b => b.sceneObject.name == button));

        Assert.True(_w.StepUntil(() => _starter.Starts.Count == 1));
        Assert.Equal(_kept[run], Assert.Single(_starter.Files));
        Assert.True(screen.IsOpen, "watching leaves the leaderboard open");
        _w.PressBack();
        Assert.False(screen.IsOpen);
    }

    [Fact]
    public void A_single_run_is_offered_once()
    {
        Keep(40);
        var screen = OpenWithButtons(1);
        var only = Assert.Single(screen.WatchButtons);
        Assert.Equal("Watch Run", only.sceneObject.name);
        Assert.Equal("Watch your run  ·  40", Caption(only));
    }

    [Theory]
    [InlineData(new[] { 40, 90, 15 }, 1)]
    [InlineData(new[] { 40 }, -1)]
    public void The_players_row_offers_the_kept_run_with_its_score_only(int[] scores, int shown)
    {
        Keep(scores);
        var screen = OpenWithButtons(shown < 0 ? 1 : 2);
        var row = Assert.Single(screen.Rows);

        if (shown < 0)
        {
            // The board says 90 and no run of 90 is kept: the row has nothing to show.
            Assert.False(_w.StepUntil(() => screen.RowWatchButtons.Count > 0, realMs: 1000));
            return;
        }
        Assert.True(_w.StepUntil(() => screen.RowWatchButtons.Count == 1), "the row's watch button never came");
        var (offered, button) = screen.RowWatchButtons[0];
        Assert.Same(row, offered);
        _w.Click(button);
        Assert.True(_w.StepUntil(() => _starter.Starts.Count == 1));
        Assert.Equal(_kept[shown], Assert.Single(_starter.Files));
        var args = _starter.Starts[0].Arguments.ToList();
        Assert.Equal("Ada", args[args.IndexOf("--player") + 1]);
    }
}
