/*
 * Exercises the stored server address, the list of sent runs and the queue folder directly on
 * disk, with no game process or server involved. xUnit builds a new instance of the class for each
 * test, so the temporary folder and the log list are not shared between tests. The server setting
 * and the queue report problems through the delegate they are handed, here the list's Add, which
 * lets a test check what was logged beside what was returned.
 */
using Korvale.Desktop.Services.Online;
using Korvale.Desktop.Tests.Recording;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Online;

/// <summary>The online client's files in the data folder: the remembered server, and the queue
/// of runs waiting to be sent, which a kill or a damaged file never costs a run.</summary>
public sealed class OnlineFilesTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly List<string> _log = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_server_set_once_is_remembered_until_local_forgets_it()
    {
        Assert.Null(ServerSetting.Resolve(_dir.Path, null, _log.Add));

        // The order of these calls matters: each one without an address reads what the call before
        // it left in the folder.
        Assert.Equal("http://127.0.0.1:5080/", ServerSetting.Resolve(_dir.Path, "http://127.0.0.1:5080", _log.Add)!.ToString());
        Assert.Equal("http://127.0.0.1:5080/", ServerSetting.Resolve(_dir.Path, null, _log.Add)!.ToString());
        Assert.Null(ServerSetting.Resolve(_dir.Path, LeaderboardServer.Local, _log.Add));
        Assert.Null(ServerSetting.Resolve(_dir.Path, null, _log.Add));

        // An unreadable setting resolves to null with a log line, and the file keeps its text.
        File.WriteAllText(ServerSetting.PathIn(_dir.Path), "not an address\n");
        Assert.Null(ServerSetting.Resolve(_dir.Path, null, _log.Add));
        Assert.Contains(_log, l => l.Contains("does not hold a leaderboard server's address", StringComparison.Ordinal));
        Assert.Equal("not an address\n", File.ReadAllText(ServerSetting.PathIn(_dir.Path)));
    }

    [Fact]
    public void The_runs_sent_are_kept_one_word_a_field_whatever_the_server_said()
    {
        var sent = new SentRuns(_dir.File("sent.txt"));
        var runs = Enumerable.Range(1, SentRuns.Kept + 3)
            .Select(i => new Submission("run_" + i.ToString("D24", System.Globalization.CultureInfo.InvariantCulture), i, i % 2 == 0, "rejected", "two words\nand a line"))
            .ToList();
        // The list now holds Kept + 4 runs, so the four oldest must drop out and the first one
        // back has score 5.
        runs.Add(new Submission("run_x", 7, false, "queued", null));

        sent.Save(runs);
        var back = sent.Load();

        Assert.Equal(SentRuns.Kept, back.Count);
        Assert.Equal(runs.TakeLast(SentRuns.Kept).Select(r => (r.Score, r.Untimed, r.State)), back.Select(r => (r.Score, r.Untimed, r.State)));
        // The last run is left out because its reason is null, which must come back as null and
        // not as an empty word.
        Assert.All(back.SkipLast(1), r => Assert.Equal("twowordsandaline", r.Reason));
        Assert.Null(back[^1].Reason);
    }

    [Fact]
    public void The_queue_gives_its_runs_oldest_first_and_sets_aside_a_file_that_is_not_one()
    {
        var queue = new PendingRuns(_dir.File("queue"), _log.Add);
        byte[] first = SyntheticRuns.Bytes(SyntheticRuns.Of(30, seed: 2));
        byte[] second = SyntheticRuns.Bytes(SyntheticRuns.Of(60, seed: 4));
        queue.Add("run_000000000000000000000001", 30, first);
        queue.Add(null, 60, second);
        // What a killed write leaves, a truncated file, and one of another program.
        File.WriteAllBytes(_dir.File("queue/0000000000000000001-0001.run.tmp-99"), first[..10]);
        // The header line is well formed, but only 20 bytes of the recording follow it.
        File.WriteAllBytes(_dir.File("queue/9999999999999999999-0001.run"), [.. "korvale-queued-run 1 untimed 5\n"u8, .. second[..20]]);
        File.WriteAllText(_dir.File("queue/9999999999999999999-0002.run"), "hello");

        var runs = queue.List();

        Assert.Equal([30, 60], runs.Select(r => r.Score));
        Assert.Equal(["run_000000000000000000000001", null], runs.Select(r => r.RunId));
        Assert.Equal(second, runs[1].Recording);
        // Two, not three: the leftover temporary file is passed over without a log line.
        Assert.Equal(2, _log.Count(l => l.Contains("is not a queued run", StringComparison.Ordinal)));
        Assert.Equal(2, Directory.GetFiles(_dir.File("queue"), "*.damaged").Length);
        Assert.Equal(2, queue.Count());
    }
}
