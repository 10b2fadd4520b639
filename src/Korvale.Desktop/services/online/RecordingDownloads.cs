using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Recording;
using Korvale.Recording.Codec;

namespace Korvale.Desktop.Services.Online;

/// <summary>
/// Ranked runs' recordings from the leaderboard server (<c>GET /v1/runs/{id}/recording</c>),
/// kept in a folder of the server's own in the data folder as <c>&lt;runId&gt;.kvrec</c>. A run's
/// recording never changes once ranked, so a file kept is used again without asking; the folder
/// is held under <see cref="MaxCacheBytes"/> by removing the files used longest ago.
///
/// Everything runs off the caller's thread: one request bounded by <see cref="Timeout"/> as a
/// whole, its body read to at most <see cref="RecordingLimits.MaxFileBytes"/>, checked to be a
/// recording this format reads, and written atomically (owner-only). A run id is used as a file
/// name only when it is a plain one (<see cref="IsSafeRunId"/>); the server's text never names a
/// path. No request carries a token. A failure of any kind is one line to the log and a null.
/// </summary>
public sealed class RecordingDownloads : IDisposable
{
    public const string FolderName = "recordings";

    /// <summary>What the kept recordings may take together by default.</summary>
    public const long DefaultCacheBytes = 16L * 1024 * 1024;

    private const int MaxRunIdLength = 64;

    private readonly HttpClient _http;
    private readonly Action<string> _log;
    private readonly ConcurrentDictionary<string, Task<string?>> _inFlight = new(StringComparer.Ordinal);
    private readonly object _pruning = new();

    /// <param name="server">The server the recordings come from.</param>
    /// <param name="folder">The folder they are kept in (made when first needed, owner-only).</param>
    /// <param name="log">Gets each failure's line, on a worker thread.</param>
    public RecordingDownloads(LeaderboardServer server, string folder, Action<string> log, TimeSpan? timeout = null, long maxCacheBytes = DefaultCacheBytes)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentOutOfRangeException.ThrowIfNegative(maxCacheBytes);
        Server = server;
        Folder = Path.GetFullPath(folder);
        _log = log;
        Timeout = timeout ?? OnlineApi.DefaultTimeout;
        MaxCacheBytes = maxCacheBytes;
        _http = new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = Timeout,
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        })
        {
            BaseAddress = server.Address,
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    public LeaderboardServer Server { get; }

    public string Folder { get; }

    public TimeSpan Timeout { get; }

    public long MaxCacheBytes { get; }

    /// <summary>A run id that can name a file as it is: 1 to 64 ASCII letters, digits, '_' or '-'
    /// (no dot, separator or anything a file system reads as more than a name).</summary>
    public static bool IsSafeRunId(string? runId) =>
        runId is { Length: > 0 and <= MaxRunIdLength } && runId.All(c => char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-');

    /// <summary>Where the recording of <paramref name="runId"/> is kept (a safe id only).</summary>
    public string PathOf(string runId) =>
        IsSafeRunId(runId) ? Path.Combine(Folder, runId + RecordingFolder.Extension) : throw new ArgumentException("not a plain run id", nameof(runId));

    /// <summary>The path of a cached, header-checked recording of the ranked run
    /// <paramref name="runId"/>, or null after logging one line. Asked again while one is on
    /// its way, the same answer is awaited instead of a second request.</summary>
    public Task<string?> FetchAsync(string runId, CancellationToken ct)
    {
        if (!IsSafeRunId(runId))
        {
            _log($"leaderboard: a run id from {Server.Shown} is not a plain name ({Shown(runId)}); its recording is not fetched");
            return Task.FromResult<string?>(null);
        }
        var task = _inFlight.GetOrAdd(runId, id => Task.Run(() => FetchOnceAsync(id, ct), CancellationToken.None));
        _ = task.ContinueWith(_ => _inFlight.TryRemove(new KeyValuePair<string, Task<string?>>(runId, task)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    public void Dispose() => _http.Dispose();

    private async Task<string?> FetchOnceAsync(string runId, CancellationToken ct)
    {
        string path = PathOf(runId);
        if (Kept(path))
        {
            return path;
        }
        var (bytes, problem) = await DownloadAsync(runId, ct).ConfigureAwait(false);
        if (bytes == null)
        {
            _log($"leaderboard: the recording of run {runId} was not fetched: {problem}");
            return null;
        }
        try
        {
            RecordingCodec.ReadHeader(bytes);
        }
        catch (RecordingFormatException e)
        {
            _log($"leaderboard: {Server.Shown} answered for run {runId} with something that is not a recording this game reads ({e.Message})");
            return null;
        }
        try
        {
            AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"leaderboard: the recording of run {runId} cannot be kept in {Folder} ({e.Message})");
            return null;
        }
        Prune(path);
        return path;
    }

    /// <summary>The kept file is there and still reads as a recording (its use is noted for the
    /// pruning); a damaged one is removed, to be fetched again.</summary>
    private static bool Kept(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }
            byte[]? bytes;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                bytes = BoundedRead.ReadToEnd(stream, RecordingLimits.MaxFileBytes);
            }
            if (bytes != null)
            {
                RecordingCodec.ReadHeader(bytes);
                File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
                return true;
            }
        }
        catch (RecordingFormatException)
        {
            // Damaged since it was written: fetched again below.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Written over by the fetch.
        }
        return false;
    }

    private async Task<(byte[]? Bytes, string? Problem)> DownloadAsync(string runId, CancellationToken ct)
    {
        string shown = Server.Shown;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(ct);
        deadline.CancelAfter(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "v1/runs/" + Uri.EscapeDataString(runId) + "/recording");
            request.Headers.Accept.ParseAdd("application/octet-stream");
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                return (null, $"{shown} answered {status.ToString(CultureInfo.InvariantCulture)}");
            }
            if (response.Content.Headers.ContentLength > RecordingLimits.MaxFileBytes)
            {
                return (null, $"{shown} answered with more than {RecordingLimits.MaxFileBytes} bytes");
            }
            await using var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            byte[]? bytes = await BoundedRead.ReadToEndAsync(body, RecordingLimits.MaxFileBytes, deadline.Token).ConfigureAwait(false);
            return bytes == null ? (null, $"{shown} answered with more than {RecordingLimits.MaxFileBytes} bytes") : (bytes, null);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return (null, "given up");
        }
        catch (OperationCanceledException)
        {
            return (null, $"{shown} did not answer within {Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return (null, $"cannot reach {shown} ({RemoteConfig.LogText.Message(e.Message)})");
        }
    }

    /// <summary>Removes the kept files used longest ago (never <paramref name="keep"/>) until the
    /// rest fit in <see cref="MaxCacheBytes"/>; leftover temporary files go too.</summary>
    private void Prune(string keep)
    {
        lock (_pruning)
        {
            try
            {
                var files = new DirectoryInfo(Folder).GetFiles()
                    .OrderByDescending(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal).ToList();
                long total = 0;
                foreach (var f in files)
                {
                    bool recording = f.Name.EndsWith(RecordingFolder.Extension, StringComparison.Ordinal);
                    bool stale = f.Name.Contains(AtomicFile.TempMarker, StringComparison.Ordinal) && f.LastWriteTimeUtc < DateTime.UtcNow.AddMinutes(-1);
                    if (recording && (f.FullName == keep || total + f.Length <= MaxCacheBytes))
                    {
                        total += f.Length;
                    }
                    else if (recording || stale)
                    {
                        f.Delete();
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log($"leaderboard: the kept recordings in {Folder} cannot be pruned ({e.Message})");
            }
        }
    }

    private static string Shown(string? runId) => runId == null ? "none" : RemoteConfig.LogText.Message(runId.Length > 40 ? runId[..40] + "…" : runId);
}
