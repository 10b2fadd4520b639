using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Korvale.Desktop.Platform;
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Desktop.Services.RemoteConfig;

/// <summary>
/// Remote settings on the desktop: one JSON object (<c>{"ApkVersion": 1.4}</c>) read from the
/// source set with <c>--remote-config</c>, a file's path or an http(s) URL. A file is read in the
/// call; a URL is fetched on a worker task with a <see cref="DefaultTimeout"/> limit for the whole
/// answer. Either way the result is applied, and <see cref="FetchCompleted"/> raised, on the main
/// thread on a later frame.
///
/// Only finite numbers that fit a float are kept, under their keys; nothing else of the answer
/// is used, so no remote value can reach a path, a command or a query. A fetch that fails (no
/// source, missing file, unreachable or slow server, not JSON, not an object, too large) still
/// raises the notification and leaves the values of an earlier good fetch (none at first), so
/// settings read as their defaults. Each fetch logs one line saying what it found.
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
        if (AsWebAddress(_source) is { } uri)
        {
            if (_offline)
            {
                Deliver(FetchedSettings.Failed($"offline, so {_source} was not fetched"));
                return;
            }
            Task.Run(async () => Deliver(await Download(uri).ConfigureAwait(false)));
            return;
        }
        Deliver(ReadFile(_source));
    }

    public float GetFloat(string key, float defaultValue) => _values.TryGetValue(key, out float v) ? v : defaultValue;

    /// <summary>Interprets a settings text: the numbers of a JSON object, and a line about "ApkVersion".</summary>
    internal static FetchedSettings Parse(string text, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            return FetchedSettings.Failed($"{source} is not JSON ({Clean(e.Message)})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return FetchedSettings.Failed($"{source} holds a JSON {Kind(root.ValueKind)}, not an object");
            }
            var values = new Dictionary<string, float>(StringComparer.Ordinal);
            string? versionNote = null;
            foreach (var property in root.EnumerateObject())
            {
                bool isVersion = string.Equals(property.Name, VersionKey, StringComparison.Ordinal);
                if (property.Value.ValueKind != JsonValueKind.Number)
                {
                    if (isVersion)
                    {
                        versionNote = $"{VersionKey} in {source} is not a number (a {Kind(property.Value.ValueKind)})";
                    }
                    continue;
                }
                if (!property.Value.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                {
                    if (isVersion)
                    {
                        versionNote = $"{VersionKey} in {source} is out of range ({Clean(property.Value.GetRawText())})";
                    }
                    continue;
                }
                values[property.Name] = (float)d;
                if (isVersion)
                {
                    versionNote = null;
                }
            }
            if (values.TryGetValue(VersionKey, out float version))
            {
                return new FetchedSettings(values, $"{VersionKey} {version.ToString(CultureInfo.InvariantCulture)} from {source}");
            }
            return new FetchedSettings(values, (versionNote ?? $"{source} has no {VersionKey}") + "; it reads as its default");
        }
    }

    private static FetchedSettings ReadFile(string source)
    {
        try
        {
            using var stream = new FileStream(Path.GetFullPath(LocalPath(source)), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            byte[]? bytes = BoundedRead.ReadToEnd(stream, MaxBytes);
            return bytes == null
                ? FetchedSettings.Failed($"{source} is larger than {MaxBytes} bytes")
                : Parse(Encoding.UTF8.GetString(bytes), source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FetchedSettings.Failed($"cannot read {source} ({Clean(e.Message)})");
        }
    }

    private async Task<FetchedSettings> Download(Uri uri)
    {
        string source = uri.ToString();
        using var deadline = new CancellationTokenSource(_timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Accept.ParseAdd("application/json");
            using var response = await _http.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return FetchedSettings.Failed($"{source} answered {(int)response.StatusCode} {Clean(response.ReasonPhrase ?? "")}".TrimEnd());
            }
            if (response.Content.Headers.ContentLength > MaxBytes)
            {
                return FetchedSettings.Failed($"{source} is larger than {MaxBytes} bytes");
            }
            await using var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            byte[]? bytes = await BoundedRead.ReadToEndAsync(body, MaxBytes, deadline.Token).ConfigureAwait(false);
            return bytes == null
                ? FetchedSettings.Failed($"{source} is larger than {MaxBytes} bytes")
                : Parse(Encoding.UTF8.GetString(bytes), source);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return FetchedSettings.Failed($"{source} did not answer within {_timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or WebException)
        {
            return FetchedSettings.Failed($"cannot reach {source} ({Clean(e.Message)})");
        }
    }

    /// <summary>Hands a result to the main thread: values, notification and one log line.</summary>
    private void Deliver(FetchedSettings result) => _world.Post(() =>
    {
        ConfigResponse response;
        if (result.Values != null)
        {
            _values = result.Values;
            response = new ConfigResponse(ConfigOrigin.Remote, true, null);
            _world.Log.Line("remote settings: " + result.Line);
        }
        else
        {
            bool kept = _values.Count > 0;
            response = new ConfigResponse(kept ? ConfigOrigin.Cached : ConfigOrigin.Default, false, result.Line);
            _world.Log.Line("remote settings: " + result.Line + (kept
                ? "; the settings of the last good fetch stay"
                : "; every setting reads as its default"));
        }
        FetchCompleted?.Invoke(response);
    });

    private static Uri? AsWebAddress(string source) =>
        Uri.TryCreate(source, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : null;

    private static string LocalPath(string source) =>
        source.StartsWith("file:", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(source, UriKind.Absolute, out var uri) && uri.IsFile
            ? uri.LocalPath
            : source;

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        _ => "value",
    };

    /// <summary>A message fit for one log line: no control characters, not too long.</summary>
    private static string Clean(string text)
    {
        var b = new StringBuilder(Math.Min(text.Length, 160));
        foreach (char c in text)
        {
            if (b.Length >= 160)
            {
                b.Append('…');
                break;
            }
            b.Append(char.IsControl(c) ? ' ' : c);
        }
        return b.ToString();
    }
}
