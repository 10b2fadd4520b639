using System.Globalization;
using Korvale.Desktop.Platform;
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Desktop.Services.RemoteConfig;

/// <summary>
/// Remote settings on the desktop: one JSON object (<c>{"ApkVersion": 1.4}</c>) read from the
/// source set with <c>--remote-config</c>, a file's path or an http(s) URL. Either is read off the
/// main thread with a <see cref="DefaultTimeout"/> limit for the whole answer (a file on a thread
/// of its own, since a pipe or a stalled mount can block it for good); the result is applied, and
/// <see cref="FetchCompleted"/> raised, on the main thread on a later frame.
///
/// Only finite numbers that fit a float are kept, under their keys; nothing else of the answer
/// is used, so no remote value can reach a path, a command or a query. A fetch that fails in any
/// way (no source, missing file, unreachable, slow or misbehaving server, not JSON, not an
/// object, too large, or anything unforeseen) still raises the notification once and leaves the
/// values of an earlier good fetch (none at first), so settings read as their defaults. Each
/// fetch logs one line saying what it found, naming an address without its user information,
/// query and fragment.
/// </summary>
public sealed class RemoteSettings : IRemoteConfig
{
    public const int MaxBytes = 64 * 1024;
    public const string VersionKey = "ApkVersion";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(3);

    private readonly World _world;
    private readonly string? _source;
    private readonly bool _offline;
    private readonly TimeSpan _timeout;
    private readonly Lazy<HttpClient> _http;
    private Dictionary<string, float> _values = new(StringComparer.Ordinal);

    // The last file read: while one is blocked, no other thread is started to block beside it.
    private Task<FetchedSettings>? _fileRead;

    public RemoteSettings(World world, string? source, bool offline, TimeSpan? timeout = null)
    {
        _world = world;
        _source = string.IsNullOrWhiteSpace(source) ? null : source;
        _offline = offline;
        _timeout = timeout ?? DefaultTimeout;
        _http = new Lazy<HttpClient>(() => new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = _timeout,
            MaxAutomaticRedirections = 3,
        })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        });
    }

    public event Action<ConfigResponse>? FetchCompleted;

    public void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : struct where TApp : struct
    {
        if (_source == null)
        {
            Deliver(FetchedSettings.Failed("no remote settings source is set"));
            return;
        }
        string shown = SettingsAddress.ForLog(_source);
        if (SettingsAddress.AsWebAddress(_source) is { } uri)
        {
            if (_offline)
            {
                Deliver(FetchedSettings.Failed($"offline, so {shown} was not fetched"));
                return;
            }
            _ = Task.Run(() => Fetch("cannot reach", shown, deadline => Download(uri, shown, deadline)));
            return;
        }
        if (SettingsAddress.IsOtherAddress(_source))
        {
            Deliver(FetchedSettings.Failed($"{shown} is neither an http(s) address nor a file address this game can read"));
            return;
        }
        if (_fileRead is { IsCompleted: false })
        {
            Deliver(FetchedSettings.Failed($"an earlier read of {shown} has not ended"));
            return;
        }
        var read = SettingsFile.ReadOnOwnThread(SettingsAddress.LocalPath(_source), shown);
        _fileRead = read;
        _ = Task.Run(() => Fetch("cannot read", shown, _ => read));
    }

    public float GetFloat(string key, float defaultValue) => _values.TryGetValue(key, out float v) ? v : defaultValue;

    /// <summary>
    /// Waits for one fetch for at most the time limit and delivers exactly one result, whatever
    /// the fetch does: answers, throws anything at all, or never ends. Runs off the main thread.
    /// </summary>
    private async Task Fetch(string failing, string shown, Func<CancellationToken, Task<FetchedSettings>> start)
    {
        var result = FetchedSettings.Failed($"the fetch of {shown} ended without an answer");
        using var deadline = new CancellationTokenSource(_timeout);
        try
        {
            var work = start(deadline.Token);
            var ended = await Task.WhenAny(work, Task.Delay(_timeout, CancellationToken.None)).ConfigureAwait(false);
            if (ended == work)
            {
                result = await work.ConfigureAwait(false);
            }
            else
            {
                result = TimedOut(shown);
                // The deadline's own timer may not have fired yet: a request stops now. A file
                // read that ends later, well or badly, has nobody to tell.
                await deadline.CancelAsync().ConfigureAwait(false);
                _ = work.ContinueWith(static t => t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            }
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            result = TimedOut(shown);
        }
        catch (Exception e)
        {
            result = FetchedSettings.Failed($"{failing} {shown} ({LogText.Message(e.Message)})");
        }
        finally
        {
            Deliver(result);
        }
    }

    private FetchedSettings TimedOut(string shown) =>
        FetchedSettings.Failed($"{shown} did not answer within {_timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");

    private async Task<FetchedSettings> Download(Uri uri, string shown, CancellationToken deadline)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        request.Headers.Accept.ParseAdd("application/json");
        using var response = await _http.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            return FetchedSettings.Failed($"{shown} answered {(int)response.StatusCode} {LogText.Message(response.ReasonPhrase ?? "")}".TrimEnd());
        }
        if (response.Content.Headers.ContentLength > MaxBytes)
        {
            return FetchedSettings.Failed($"{shown} is larger than {MaxBytes} bytes");
        }
        await using var body = await response.Content.ReadAsStreamAsync(deadline).ConfigureAwait(false);
        byte[]? bytes = await BoundedRead.ReadToEndAsync(body, MaxBytes, deadline).ConfigureAwait(false);
        return bytes == null
            ? FetchedSettings.Failed($"{shown} is larger than {MaxBytes} bytes")
            : SettingsText.Parse(SettingsText.Decode(bytes), shown);
    }

    /// <summary>Hands a result to the main thread: values, notification and one log line.</summary>
    private void Deliver(FetchedSettings result) => _world.Post(() =>
    {
        string line = SettingsAddress.Scrub(result.Line);
        ConfigResponse response;
        if (result.Values != null)
        {
            _values = result.Values;
            response = new ConfigResponse(ConfigOrigin.Remote, true, null);
            _world.Log.Line("remote settings: " + line);
        }
        else
        {
            bool kept = _values.Count > 0;
            response = new ConfigResponse(kept ? ConfigOrigin.Cached : ConfigOrigin.Default, false, line);
            _world.Log.Line("remote settings: " + line + (kept
                ? "; the settings of the last good fetch stay"
                : "; every setting reads as its default"));
        }
        FetchCompleted?.Invoke(response);
    });
}
