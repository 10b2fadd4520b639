using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Korvale.Recording;
using Korvale.Server.Protocol;

namespace Korvale.Server.Tests.Support;

/// <summary>One player talking to a server as a client would: registers, starts runs, reports
/// their events (waiting between them as the test's clock says) and submits recordings.</summary>
internal sealed class PlayerSession
{
    private static int _names;
    private readonly HttpClient _http;
    private readonly Func<double, Task> _wait;

    public PlayerSession(TestServerHost host) : this(host.Client, s =>
    {
        host.Clock.Advance(s);
        return Task.CompletedTask;
    })
    {
    }

    public PlayerSession(HttpClient http, Func<double, Task> wait)
    {
        _http = http;
        _wait = wait;
    }

    public string PlayerId { get; private set; } = "";
    public string Token { get; private set; } = "";
    public string Name { get; private set; } = "";

    public async Task<PlayerSession> RegisterAsync(string? name = null)
    {
        name ??= "player " + Interlocked.Increment(ref _names);
        using var response = await _http.PostAsJsonAsync("/v1/players", new RegisterRequest(name), ProtocolJson.Default.RegisterRequest);
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        var body = (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.RegisterResponse))!;
        (PlayerId, Token, Name) = (body.PlayerId, body.Token, body.Name);
        return this;
    }

    public HttpRequestMessage Request(HttpMethod method, string path, HttpContent? content = null, string? token = null)
    {
        var request = new HttpRequestMessage(method, path) { Content = content };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token ?? Token);
        return request;
    }

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, HttpContent? content = null, string? token = null)
    {
        using var request = Request(method, path, content, token);
        return await _http.SendAsync(request);
    }

    public async Task<StartRunResponse> StartRunAsync()
    {
        using var response = await SendAsync(HttpMethod.Post, "/v1/runs", JsonContent.Create(new StartRunRequest(GameBuild.Version), ProtocolJson.Default.StartRunRequest));
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.StartRunResponse))!;
    }

    public Task<HttpResponseMessage> EventAsync(string runId, string kind, int frame, string? token = null) =>
        SendAsync(HttpMethod.Post, $"/v1/runs/{runId}/events", JsonContent.Create(new RunEventRequest(kind, frame), ProtocolJson.Default.RunEventRequest), token);

    public Task<HttpResponseMessage> SubmitAsync(string runId, byte[] recording, string? token = null)
    {
        var content = new ByteArrayContent(recording);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return SendAsync(HttpMethod.Put, $"/v1/runs/{runId}/recording", content, token);
    }

    /// <summary>A player of a server on a socket, waiting on the real clock.</summary>
    public static PlayerSession Remote(HttpClient http) => new(http, new RealTimePacer().WaitAsync);

    /// <summary>Reports the run's events, waiting between two of them its game time times
    /// <paramref name="pace"/> (1 is honest play, 2 took twice as long).</summary>
    public async Task ReportAsync(string runId, RunRecording recording, double pace = 1.0, IReadOnlyList<(string Kind, int Frame, double GameTime)>? timeline = null)
    {
        double last = 0;
        foreach (var (kind, frame, gameTime) in timeline ?? RunTimeline.Of(recording))
        {
            await _wait((gameTime - last) * pace);
            last = gameTime;
            using var response = await EventAsync(runId, kind, frame);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
    }

    public async Task<RunStatusResponse> StatusAsync(string runId)
    {
        using var response = await SendAsync(HttpMethod.Get, $"/v1/runs/{runId}");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.RunStatusResponse))!;
    }

    /// <summary>The run's status once it is decided (polled, for at most about a minute).</summary>
    public async Task<RunStatusResponse> DecidedAsync(string runId, int pollMs = 20)
    {
        for (int i = 0; i < 60_000 / pollMs; i++)
        {
            var status = await StatusAsync(runId);
            if (status.State is not ("queued" or "open"))
            {
                return status;
            }
            await Task.Delay(pollMs);
        }
        throw new TimeoutException($"run {runId} was not decided within a minute");
    }

    /// <summary>Plays a run honestly start to end: a recording with the issued seed, its events
    /// at its own pace, the submission; returns the recording and the decided status.</summary>
    public async Task<(RunRecording Recording, RunStatusResponse Status)> PlayAsync(int pilotSeed = 1)
    {
        var run = await StartRunAsync();
        var rec = HonestRuns.Record(run.Seed, pilotSeed);
        await ReportAsync(run.RunId, rec);
        using var response = await SubmitAsync(run.RunId, HonestRuns.Bytes(rec));
        Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
        return (rec, await DecidedAsync(run.RunId));
    }
}
