/*
 * Calls RecordingDownloads.FetchAsync directly, without a game world, and judges it by the
 * requests the fake server counted, the files in the folder and the lines logged. Serve puts a
 * synthetic recording on the server and returns its run id; Downloads builds the object under test
 * over a temporary folder, with a cap and a timeout that a test can narrow. Two tests shut the
 * server's RecordingGate to keep a download in flight, one to overlap two calls and one to run
 * into the timeout.
 */
using Korvale.Desktop.Services.Online;
using Korvale.Desktop.Tests.Recording;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Online;

/// <summary>
/// The kept recordings of ranked runs against a loopback server with canned answers: a kept file
/// is used again without a request, a damaged one is fetched again, the folder stays under its
/// cap by dropping the runs watched longest ago, the same run asked for twice at once is fetched
/// once, and a server that never answers costs the timeout and one line.
/// </summary>
public sealed class RecordingDownloadsTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Written by the log callback under a lock, since a download may report from another thread;
    /// the tests read it after the fetch has been awaited.
    /// </summary>
    private readonly List<string> _log = new();

    public void Dispose() => _dir.Dispose();

    private RecordingDownloads Downloads(FakeBoardServer server, long cap = RecordingDownloads.DefaultCacheBytes, double timeoutSeconds = 5) =>
        new(LeaderboardServer.Parse(server.Url, out _)!, _dir.File("recordings"), line =>
        {
            lock (_log)
            {
                _log.Add(line);
            }
        }, TimeSpan.FromSeconds(timeoutSeconds), cap);

    /// <summary>
    /// Compares the whole request line, so the count is for this run id alone.
    /// </summary>
    private static int Requests(FakeBoardServer server, string runId) => server.Requests.Count(r => r.Line == $"GET /v1/runs/{runId}/recording");

    /// <summary>
    /// The rank feeds both the first argument and the seed, so runs of different ranks get
    /// different content to tell apart.
    /// </summary>
    private static string Serve(FakeBoardServer server, int rank)
    {
        string id = FakeBoardServer.RunIdOf(rank);
        server.Recordings[id] = SyntheticRuns.Bytes(SyntheticRuns.Of(100 + rank, frames: 2000, seed: rank));
        return id;
    }

    [Fact]
    public async Task A_kept_recording_is_used_again_and_a_damaged_one_is_fetched_again()
    {
        await using var server = await FakeBoardServer.StartAsync();
        string id = Serve(server, 1);
        using var downloads = Downloads(server);

        string? path = await downloads.FetchAsync(id, CancellationToken.None);
        Assert.Equal(downloads.PathOf(id), path);
        Assert.Equal(path, await downloads.FetchAsync(id, CancellationToken.None));
        Assert.Equal(1, Requests(server, id));

        // The file stays in place under its name, so its mere existence cannot be enough for
        // reuse: the content has to be checked before the path is handed out.
        File.WriteAllBytes(path!, "KVLR damaged on the disk"u8.ToArray());
        Assert.Equal(path, await downloads.FetchAsync(id, CancellationToken.None));
        Assert.Equal(2, Requests(server, id));
        Assert.Equal(server.Recordings[id], File.ReadAllBytes(path!));
        // Replacing a damaged file is not a failure for the caller, so it leaves no log line.
        Assert.Empty(_log);
    }

    [Fact]
    public async Task The_folder_keeps_under_its_cap_by_dropping_the_runs_watched_longest_ago()
    {
        await using var server = await FakeBoardServer.StartAsync();
        string[] ids = [Serve(server, 1), Serve(server, 2), Serve(server, 3)];
        long size = server.Recordings[ids[0]].Length;
        // Room for two of the three.
        using var downloads = Downloads(server, cap: size * 2 + size / 2);
        var now = DateTime.UtcNow;

        await downloads.FetchAsync(ids[0], CancellationToken.None);
        // The last write time serves as the mark of when a run was last watched. It is set back by
        // hand because the fetches follow each other too quickly to give a dependable order.
        File.SetLastWriteTimeUtc(downloads.PathOf(ids[0]), now.AddHours(-3));
        await downloads.FetchAsync(ids[1], CancellationToken.None);
        File.SetLastWriteTimeUtc(downloads.PathOf(ids[1]), now.AddHours(-2));
        // The first is the older of the two; watching it again makes it the newer.
        await downloads.FetchAsync(ids[0], CancellationToken.None);
        // Now the first run is marked as just watched and the second as two hours old. The third
        // file takes the folder over its cap, and dropping the second alone brings it back under.
        await downloads.FetchAsync(ids[2], CancellationToken.None);

        Assert.True(File.Exists(downloads.PathOf(ids[0])));
        Assert.False(File.Exists(downloads.PathOf(ids[1])), "the run watched longest ago goes");
        Assert.True(File.Exists(downloads.PathOf(ids[2])));
        Assert.Equal(2, Directory.GetFiles(downloads.Folder).Length);
        // One request per run proves that the repeated fetch of the first came from the disk and
        // merely refreshed its time.
        Assert.Equal([1, 1, 1], ids.Select(id => Requests(server, id)));
    }

    [Fact]
    public async Task The_same_run_asked_for_twice_at_once_is_fetched_once()
    {
        await using var server = await FakeBoardServer.StartAsync();
        string id = Serve(server, 4);
        // Keeps the first download unfinished while the second call is made; without the gate the
        // second could find a kept file and prove nothing about sharing.
        server.RecordingGate = new SemaphoreSlim(0);
        using var downloads = Downloads(server);

        var first = downloads.FetchAsync(id, CancellationToken.None);
        var second = downloads.FetchAsync(id, CancellationToken.None);
        // Two permits, so that a wrongly sent second request would be answered and counted instead
        // of blocking the test.
        server.RecordingGate.Release(2);

        Assert.Equal(await first, await second);
        Assert.NotNull(await first);
        Assert.Equal(1, Requests(server, id));
    }

    [Fact]
    public async Task A_server_that_never_answers_costs_the_timeout_and_one_line()
    {
        await using var server = await FakeBoardServer.StartAsync();
        string id = Serve(server, 5);
        server.RecordingGate = new SemaphoreSlim(0);
        using var downloads = Downloads(server, timeoutSeconds: 0.5);

        Assert.Null(await downloads.FetchAsync(id, CancellationToken.None));

        var line = Assert.Single(_log);
        Assert.Contains("did not answer within 0.5 s", line, StringComparison.Ordinal);
        // Passes if the folder was never made or is empty; a partly written file would fail it.
        Assert.False(Directory.Exists(downloads.Folder) && Directory.GetFiles(downloads.Folder).Length > 0);
        // Lets a request still waiting at the gate finish before the server is disposed.
        server.RecordingGate.Release(8);
    }
}
