/*
 * Plays ghost races against a live test server over HTTP and checks which are ranked and which are
 * refused, and with what reason. RankedGhostAsync supplies the run to be raced, and a second,
 * newly registered player then starts or submits a run tied to it. A timed run goes through start,
 * report, submit and a wait for the verdict, while an untimed one is posted whole in a single
 * request. The server and its store are shared between tests, so nothing here may count on an
 * empty board.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Korvale.Recording;
using Korvale.Server.Protocol;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Ghosts;

/// <summary>
/// Runs that race a ghost: a timed run started to race a ranked run is given that run's seed and
/// is verified and ranked like any other when its recording names that ghost; no request opens
/// a way to pick a timed run's seed, to race what is not a ranked timed run, or to rank the
/// ghost's own recording a second time.
/// </summary>
public sealed class GhostRunTests : IClassFixture<SharedServer>
{
    private readonly SharedServer _server;

    public GhostRunTests(SharedServer server) => _server = server;

    /// <summary>A ranked timed run of a player of its own: its id, seed and recording.</summary>
    private async Task<(string RunId, int Seed, byte[] Bytes)> RankedGhostAsync()
    {
        var owner = await _server.Host.NewPlayer().RegisterAsync();
        var run = await owner.StartRunAsync();
        // The racers below use pilot seed 9 on this same run seed. With equal pilot seeds their
        // play could match this recording and be refused as a copy.
        var rec = HonestRuns.Record(run.Seed, pilotSeed: 5);
        await owner.ReportAsync(run.RunId, rec);
        byte[] bytes = HonestRuns.Bytes(rec);
        using (var submitted = await owner.SubmitAsync(run.RunId, bytes))
        {
            Assert.Equal(HttpStatusCode.Accepted, submitted.StatusCode);
        }
        // Submitting only queues the run, so the verdict has to be awaited here. Until the run is
        // accepted it is no ghost, and a start naming it would be answered with "no-ghost".
        Assert.Equal("accepted", (await owner.DecidedAsync(run.RunId)).State);
        return (run.RunId, run.Seed, bytes);
    }

    [BackendFact]
    public async Task A_timed_run_racing_a_ranked_run_gets_its_seed_and_is_ranked_when_it_names_that_ghost()
    {
        var ghost = await RankedGhostAsync();
        var racer = await _server.Host.NewPlayer().RegisterAsync();

        var run = await StartRacingAsync(racer, ghost.RunId);

        Assert.Equal(ghost.Seed, run.Seed);
        Assert.NotEqual(ghost.RunId, run.RunId);
        // Starting the race is not enough: the recording itself must name the ghost before it is
        // reported and submitted, or the run is rejected with the reason "ghost".
        var rec = Naming(HonestRuns.Record(run.Seed, pilotSeed: 9), ghost.RunId);
        await racer.ReportAsync(run.RunId, rec);
        using (var submitted = await racer.SubmitAsync(run.RunId, HonestRuns.Bytes(rec)))
        {
            Assert.Equal(HttpStatusCode.Accepted, submitted.StatusCode);
        }
        var decided = await racer.DecidedAsync(run.RunId);
        Assert.Equal("accepted", decided.State);
        Assert.Equal(rec.Outcome.Score, decided.Score);
        // The racer is new and this is its only run, so its board entry can come from no other
        // run.
        using var me = await racer.SendAsync(HttpMethod.Get, "/v1/board/me");
        Assert.Equal(run.RunId, (await me.Content.ReadFromJsonAsync(ProtocolJson.Default.BoardEntryResponse))!.Entry.RunId);
    }

    [BackendTheory]
    [InlineData("no such run")]
    [InlineData("not a run id")]
    [InlineData("an open run")]
    [InlineData("an untimed ranked run")]
    public async Task Starting_a_run_to_race_what_is_no_ranked_timed_run_is_refused(string ghost)
    {
        var racer = await _server.Host.NewPlayer().RegisterAsync();
        // The first id looks like a run id but belongs to no run, and the second does not even
        // have that form. The other two belong to real runs of the racer: one started but never
        // submitted, and one accepted but untimed, which the default arm makes.
        string id = ghost switch
        {
            "no such run" => "run_0123456789abcdef01234567",
            "not a run id" => "../../etc/passwd",
            "an open run" => (await racer.StartRunAsync()).RunId,
            _ => await RankedUntimedAsync(racer),
        };

        using var response = await racer.SendAsync(HttpMethod.Post, "/v1/runs", Start(id));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // All four cases share one status and error code, so the answer does not tell an unknown
        // id from an existing run that cannot be raced.
        Assert.Equal("no-ghost", (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse))!.Error);
    }

    [BackendTheory]
    [InlineData("names no ghost", "ghost")]
    [InlineData("names another ghost", "ghost")]
    [InlineData("is the ghost's own recording", "copy")]
    [InlineData("a normal run naming a ghost", "ghost")]
    public async Task A_timed_run_whose_recording_does_not_race_the_ghost_it_was_issued_is_rejected(string recording, string reason)
    {
        var ghost = await RankedGhostAsync();
        var racer = await _server.Host.NewPlayer().RegisterAsync();
        // Only the last case starts without a ghost; there the fault is naming one at all. The
        // other three are issued the ghost and its seed.
        var run = recording == "a normal run naming a ghost" ? await racer.StartRunAsync() : await StartRacingAsync(racer, ghost.RunId);
        var own = HonestRuns.Record(run.Seed, pilotSeed: 9);
        // Each case has one fault. The renamed copy names the right ghost and has the right seed,
        // so only its play, which is the ghost's own, is left to refuse it, hence "copy" and not
        // "ghost".
        byte[] bytes = recording switch
        {
            "names no ghost" => HonestRuns.Bytes(own),
            "names another ghost" => HonestRuns.Bytes(Naming(own, "run_0123456789abcdef01234567")),
            "is the ghost's own recording" => Renamed(ghost.Bytes, ghost.RunId),
            _ => HonestRuns.Bytes(Naming(own, ghost.RunId)),
        };
        // Read after the ghost was accepted, because that acceptance counts too. The number covers
        // the whole shared store, so only its staying the same means anything.
        long acceptances = (await _server.Host.Store.CountsAsync(default)).Acceptances;

        // The report is made from the very bytes submitted next, so that a mismatch between the
        // two cannot be what rejects the run.
        await racer.ReportAsync(run.RunId, Korvale.Recording.Codec.RecordingCodec.Decode(bytes));
        using var response = await racer.SubmitAsync(run.RunId, bytes);
        var status = await response.Content.ReadFromJsonAsync(ProtocolJson.Default.RunStatusResponse);

        // The verdict is read from the answer to the submission itself, with no wait, so these
        // faults must be found before the run is queued.
        Assert.Equal("rejected", status!.State);
        Assert.Equal(reason, status.Reason);
        Assert.Equal(acceptances, (await _server.Host.Store.CountsAsync(default)).Acceptances);
        await _server.AssertNotRankedAsync(racer, run.RunId);
    }

    [BackendTheory]
    [InlineData("its own play", 202, null)]
    [InlineData("another seed", 409, "ghost")]
    [InlineData("the ghost's own recording", 409, "copy")]
    [InlineData("a name of this computer's", 409, "ghost")]
    public async Task An_untimed_run_naming_a_ghost_is_taken_only_on_the_ghosts_seed_and_as_a_run_of_its_own(string what, int code, string? error)
    {
        var ghost = await RankedGhostAsync();
        var racer = await _server.Host.NewPlayer().RegisterAsync();
        // The cases differ from the accepted one in a single respect: for a ghost on seed 100,
        // "another seed" is played on 102, while the last case keeps 100 and names "best", which
        // is not a run id.
        byte[] bytes = what switch
        {
            "its own play" => HonestRuns.Bytes(Naming(HonestRuns.Record(ghost.Seed, pilotSeed: 9), ghost.RunId)),
            "another seed" => HonestRuns.Bytes(Naming(HonestRuns.Record(ghost.Seed + 2, pilotSeed: 9), ghost.RunId)),
            "the ghost's own recording" => Renamed(ghost.Bytes, ghost.RunId),
            _ => HonestRuns.Bytes(Naming(HonestRuns.Record(ghost.Seed, pilotSeed: 9), "best")),
        };

        using var response = await SubmitUntimedAsync(racer, bytes);

        Assert.Equal(code, (int)response.StatusCode);
        // A refused run has no run id to follow, so the test ends at the error code. Only the 202
        // case goes on to wait for the verdict.
        if (error != null)
        {
            Assert.Equal(error, (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse))!.Error);
            return;
        }
        var queued = await response.Content.ReadFromJsonAsync(ProtocolJson.Default.RunStatusResponse);
        Assert.Equal("accepted", (await racer.DecidedAsync(queued!.RunId)).State);
    }

    /// <summary>
    /// No start request precedes an untimed run, so the seed is picked here and the run id is first
    /// learned from the answer to the submission.
    /// </summary>
    private static async Task<string> RankedUntimedAsync(PlayerSession player)
    {
        using var response = await SubmitUntimedAsync(player, HonestRuns.Bytes(HonestRuns.Record(seed: 4242)));
        var queued = await response.Content.ReadFromJsonAsync(ProtocolJson.Default.RunStatusResponse);
        Assert.Equal("accepted", (await player.DecidedAsync(queued!.RunId)).State);
        return queued.RunId;
    }

    private static JsonContent Start(string ghost) =>
        JsonContent.Create(new StartRunRequest(GameBuild.Version, ghost), ProtocolJson.Default.StartRunRequest);

    private static async Task<StartRunResponse> StartRacingAsync(PlayerSession player, string ghost)
    {
        using var response = await player.SendAsync(HttpMethod.Post, "/v1/runs", Start(ghost));
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.StartRunResponse))!;
    }

    /// <summary>The run as played, its start naming a ghost (which the play does not read).</summary>
    private static RunRecording Naming(RunRecording r, string ghost) => new()
    {
        GameVersion = r.GameVersion,
        Start = r.Start with { Ghost = ghost },
        FrameTimes = r.FrameTimes,
        Pointers = r.Pointers,
        BackPresses = r.BackPresses,
        PauseRequests = r.PauseRequests,
        Answers = r.Answers,
        Checks = r.Checks,
        Outcome = r.Outcome,
    };

    /// <summary>
    /// The ghost's name is stored inside the recording, so it has to be decoded and encoded again.
    /// The result differs in bytes from the ghost's recording though the play is the same, so
    /// comparing bytes would not expose the copy.
    /// </summary>
    private static byte[] Renamed(byte[] bytes, string ghost) =>
        HonestRuns.Bytes(Naming(Korvale.Recording.Codec.RecordingCodec.Decode(bytes), ghost));

    private static Task<HttpResponseMessage> SubmitUntimedAsync(PlayerSession player, byte[] bytes)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return player.SendAsync(HttpMethod.Post, "/v1/untimed-runs", content);
    }
}
