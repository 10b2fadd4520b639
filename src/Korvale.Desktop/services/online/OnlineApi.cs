using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Services.Online.Protocol;
using Korvale.Recording;

namespace Korvale.Desktop.Services.Online;

/// <summary>
/// The leaderboard protocol's requests (docs/leaderboard-protocol.md), each bounded by
/// <see cref="Timeout"/> as a whole (connecting, sending, the answer read to its end) and its
/// answer by <see cref="MaxAnswerBytes"/>. The token goes in the Authorization header only. No
/// request throws: whatever happens (no answer, a slow one, a refusal, garbage) comes back as an
/// <see cref="ApiAnswer{T}"/> with one line for the log, which names the server by its host and
/// never holds the token. Ids the server gave are escaped into the paths.
/// </summary>
public sealed class OnlineApi : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    public const int MaxAnswerBytes = 256 * 1024;

    private const string RecordingType = "application/octet-stream";

    private readonly HttpClient _http;

    public OnlineApi(LeaderboardServer server, TimeSpan? timeout = null)
    {
        Server = server;
        Timeout = timeout ?? DefaultTimeout;
        _http = new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = Timeout,
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        })
        {
            BaseAddress = server.Address,
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    public LeaderboardServer Server { get; }

    public TimeSpan Timeout { get; }

    public Task<ApiAnswer<RegisterAnswer>> RegisterAsync(string name) =>
        SendAsync(HttpMethod.Post, "v1/players", null, Json(new RegisterRequest(name), OnlineJson.Default.RegisterRequest), OnlineJson.Default.RegisterAnswer);

    /// <summary>Starts a run, one racing the ranked run <paramref name="ghost"/> when given.</summary>
    public Task<ApiAnswer<StartRunAnswer>> StartRunAsync(string token, string? ghost = null) =>
        SendAsync(HttpMethod.Post, "v1/runs", token, Json(new StartRunRequest(GameBuild.Version, ghost), OnlineJson.Default.StartRunRequest), OnlineJson.Default.StartRunAnswer);

    public Task<ApiAnswer<NoBody>> EventAsync(string token, string runId, string kind, int frame) =>
        SendAsync<NoBody>(HttpMethod.Post, $"v1/runs/{Esc(runId)}/events", token, Json(new RunEventRequest(kind, frame), OnlineJson.Default.RunEventRequest), null);

    public Task<ApiAnswer<RunStatusAnswer>> SubmitAsync(string token, string runId, byte[] recording) =>
        SendAsync(HttpMethod.Put, $"v1/runs/{Esc(runId)}/recording", token, Bytes(recording), OnlineJson.Default.RunStatusAnswer);

    public Task<ApiAnswer<RunStatusAnswer>> SubmitUntimedAsync(string token, byte[] recording) =>
        SendAsync(HttpMethod.Post, "v1/untimed-runs", token, Bytes(recording), OnlineJson.Default.RunStatusAnswer);

    public Task<ApiAnswer<RunStatusAnswer>> StatusAsync(string token, string runId) =>
        SendAsync(HttpMethod.Get, $"v1/runs/{Esc(runId)}", token, null, OnlineJson.Default.RunStatusAnswer);

    public Task<ApiAnswer<BoardPageAnswer>> TopAsync(int limit) =>
        SendAsync(HttpMethod.Get, "v1/board?limit=" + limit.ToString(CultureInfo.InvariantCulture), null, null, OnlineJson.Default.BoardPageAnswer);

    public Task<ApiAnswer<BoardPageAnswer>> AroundAsync(string playerId, int each) =>
        SendAsync(HttpMethod.Get, $"v1/board/around/{Esc(playerId)}?each={each.ToString(CultureInfo.InvariantCulture)}", null, null, OnlineJson.Default.BoardPageAnswer);

    /// <summary>The player's own entry on the timed board, or on the untimed one.</summary>
    public Task<ApiAnswer<OwnEntryAnswer>> MeAsync(string token, bool untimed) =>
        SendAsync(HttpMethod.Get, untimed ? "v1/board/me?board=untimed" : "v1/board/me", token, null, OnlineJson.Default.OwnEntryAnswer);

    /// <summary>The day's challenge (its seed and reference score).</summary>
    public Task<ApiAnswer<DailyAnswer>> DailyAsync(int day) =>
        SendAsync(HttpMethod.Get, "v1/daily?day=" + day.ToString(CultureInfo.InvariantCulture), null, null, OnlineJson.Default.DailyAnswer);

    /// <summary>A timed run on today's path by the server's clock.</summary>
    public Task<ApiAnswer<DailyRunAnswer>> StartDailyRunAsync(string token) =>
        SendAsync(HttpMethod.Post, "v1/daily/runs", token, Json(new StartRunRequest(GameBuild.Version), OnlineJson.Default.StartRunRequest), OnlineJson.Default.DailyRunAnswer);

    /// <summary>A run on a day's path played without a run id (offline), for that day's board.</summary>
    public Task<ApiAnswer<RunStatusAnswer>> SubmitDailyUntimedAsync(string token, byte[] recording) =>
        SendAsync(HttpMethod.Post, "v1/daily/untimed-runs", token, Bytes(recording), OnlineJson.Default.RunStatusAnswer);

    /// <summary>The top of a day's board.</summary>
    public Task<ApiAnswer<BoardPageAnswer>> DailyTopAsync(int day, int limit) =>
        SendAsync(HttpMethod.Get, $"v1/board?board=daily&day={day.ToString(CultureInfo.InvariantCulture)}&limit={limit.ToString(CultureInfo.InvariantCulture)}", null, null, OnlineJson.Default.BoardPageAnswer);

    /// <summary>The player's own entry on a day's board.</summary>
    public Task<ApiAnswer<OwnEntryAnswer>> DailyMeAsync(string token, int day) =>
        SendAsync(HttpMethod.Get, "v1/board/me?board=daily&day=" + day.ToString(CultureInfo.InvariantCulture), token, null, OnlineJson.Default.OwnEntryAnswer);

    public void Dispose() => _http.Dispose();

    private async Task<ApiAnswer<T>> SendAsync<T>(HttpMethod method, string path, string? token, HttpContent? content, JsonTypeInfo<T>? answer) where T : class
    {
        string shown = Server.Shown;
        using var deadline = new CancellationTokenSource(Timeout);
        try
        {
            using var request = new HttpRequestMessage(method, path) { Content = content };
            request.Headers.Accept.ParseAdd("application/json");
            if (token != null)
            {
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            }
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > MaxAnswerBytes)
            {
                return Failed<T>(status, null, $"{shown} answered {status} with more than {MaxAnswerBytes} bytes");
            }
            await using var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            byte[]? bytes = await BoundedRead.ReadToEndAsync(body, MaxAnswerBytes, deadline.Token).ConfigureAwait(false);
            if (bytes == null)
            {
                return Failed<T>(status, null, $"{shown} answered {status} with more than {MaxAnswerBytes} bytes");
            }
            if (!response.IsSuccessStatusCode)
            {
                var error = Parse(bytes, OnlineJson.Default.ErrorAnswer);
                string said = error == null ? "" : $" {Line(error.Error)}: {Line(error.Message)}";
                return Failed<T>(status, error?.Error, $"{shown} answered {status}{said}");
            }
            if (answer == null)
            {
                return new ApiAnswer<T>((T)(object)NoBody.Value, status, null, null);
            }
            return Parse(bytes, answer) is { } value
                ? new ApiAnswer<T>(value, status, null, null)
                : Failed<T>(status, null, $"{shown} answered {status} with something that is not the leaderboard protocol");
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return Failed<T>(0, null, $"{shown} did not answer within {Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return Failed<T>(0, null, $"cannot reach {shown} ({Line(e.Message)})");
        }
    }

    private static ApiAnswer<T> Failed<T>(int status, string? error, string problem) where T : class => new(null, status, error, problem);

    private static T? Parse<T>(byte[] bytes, JsonTypeInfo<T> type) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(bytes, type);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    private static JsonContent Json<T>(T value, JsonTypeInfo<T> type) => JsonContent.Create(value, type);

    private static ByteArrayContent Bytes(byte[] recording)
    {
        var content = new ByteArrayContent(recording);
        content.Headers.ContentType = new MediaTypeHeaderValue(RecordingType);
        return content;
    }

    private static string Esc(string id) => Uri.EscapeDataString(id);

    /// <summary>Text from the server fit for one log line: control characters out, at most 160.</summary>
    private static string Line(string text) => RemoteConfig.LogText.Message(text);
}
