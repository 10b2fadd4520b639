/*
 * Checks how RemoteSettings reads numbers from a file or a loopback server, and what it reports
 * when the source is missing, malformed, too large, slow or switched off. Tests prepare a source
 * in the ServiceWorld's folder or a LoopbackServer, run the private Fetch, and then compare three
 * things: the responses carried by FetchCompleted, the values GetFloat gives, and the log lines
 * that SettingsLines picks out. Completion arrives while the world is stepped, so nothing can be
 * asserted about a result before Fetch has run its frames.
 */
using Korvale.Desktop.Services.RemoteConfig;
using Korvale.Platform;

namespace Korvale.Desktop.Tests.Services;

public sealed class RemoteSettingsTests : IDisposable
{
    private readonly ServiceWorld _w = new();

    public void Dispose() => _w.Dispose();

    private struct Attributes { }

    /// <summary>Fetches once and returns the responses the notification carried; with
    /// <paramref name="realTime"/>, for a file or a server read off the main thread, after
    /// waiting for the answer.</summary>
    private List<ConfigResponse> Fetch(RemoteSettings settings, bool realTime = false)
    {
        var responses = new List<ConfigResponse>();
        // The handler stays subscribed, so a second Fetch on the same settings also adds to the
        // first call's list. Callers check a returned list before they fetch again.
        settings.FetchCompleted += responses.Add;
        settings.FetchConfigs(new Attributes(), new Attributes());
        Assert.Empty(responses); // never inside the call
        if (realTime)
        {
            Assert.True(_w.StepUntil(() => responses.Count > 0), "the fetch never completed");
        }
        // Without realTime these two frames are all the time a fetch gets to complete. With it,
        // they give an unwanted second notification the chance to appear.
        _w.Frames(2);
        return responses;
    }

    private string[] SettingsLines() => _w.Log.Where(l => l.StartsWith("remote settings: ", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// A null content leaves the file unwritten, and "huge" is a marker replaced in the body. NaN
    /// is no JSON literal, while 1e40 is valid JSON but beyond the largest float, about 3.4e38,
    /// hence the different messages.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot read")]
    [InlineData("not json at all", "is not JSON")]
    [InlineData("{\"ApkVersion\": NaN}", "is not JSON")]
    [InlineData("[1.4]", "holds a JSON array, not an object")]
    [InlineData("{\"ApkVersion\": \"x\"}", "ApkVersion in")]
    [InlineData("{\"ApkVersion\": \"1.4\"}", "is not a number (a string)")]
    [InlineData("{\"ApkVersion\": 1e40}", "is out of range (1e40)")]
    [InlineData("{\"ApkVersion\": null}", "is not a number (a null)")]
    [InlineData("{\"Other\": 2}", "has no ApkVersion")]
    [InlineData("huge", "is larger than")]
    public void AnythingButAFiniteNumberReadsAsTheDefaultWithOneLogLine(string? content, string expected)
    {
        string path = _w.In("settings.json");
        if (content == "huge")
        {
            // The padding alone is MaxBytes long, so the whole text is over the limit. It is
            // otherwise valid and holds a 9, so only the size can be the reason for the default.
            File.WriteAllText(path, "{\"ApkVersion\": 9, \"pad\": \"" + new string('x', RemoteSettings.MaxBytes) + "\"}");
        }
        else if (content != null)
        {
            File.WriteAllText(path, content);
        }
        var settings = new RemoteSettings(_w.World, path, offline: false);
        var responses = Fetch(settings, realTime: true);
        Assert.Single(responses);
        Assert.Equal(0f, settings.GetFloat("ApkVersion", 0f));
        // A second, different fallback shows that the caller's argument is returned and not a
        // stored zero.
        Assert.Equal(-1f, settings.GetFloat("ApkVersion", -1f));
        string line = Assert.Single(SettingsLines());
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void AGoodFileGivesItsNumbersAndAFailedFetchLaterKeepsThem()
    {
        string path = _w.In("settings.json");
        File.WriteAllText(path, "{\"ApkVersion\": 1.4, \"Other\": -2.5, \"Name\": \"x\"}");
        var settings = new RemoteSettings(_w.World, path, offline: false);
        var first = Assert.Single(Fetch(settings, realTime: true));
        Assert.Equal(new ConfigResponse(ConfigOrigin.Remote, true, null), first);
        Assert.Equal(1.4f, settings.GetFloat("ApkVersion", 0f));
        Assert.Equal(-2.5f, settings.GetFloat("Other", 0f));
        // A string under another key falls back for that key alone; the fetch still succeeds,
        // unlike with a string under ApkVersion.
        Assert.Equal(7f, settings.GetFloat("Name", 7f));
        Assert.Equal("remote settings: ApkVersion 1.4 from " + path, Assert.Single(SettingsLines()));

        // The same settings object reads the overwritten file. The fetch fails, but its origin is
        // Cached instead of Default and the earlier 1.4 is kept.
        File.WriteAllText(path, "garbage");
        var second = Assert.Single(Fetch(settings, realTime: true));
        Assert.Equal(ConfigOrigin.Cached, second.Origin);
        Assert.False(second.Succeeded);
        Assert.Equal(1.4f, settings.GetFloat("ApkVersion", 0f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AByteOrderMarkBeforeTheObjectIsAllowedInAFileAndFromAServer(bool fromServer)
    {
        // U+FEFF becomes the bytes EF BB BF in UTF-8. GetBytes adds no mark of its own, so the one
        // in the text is the only one; the check of the first three bytes confirms it.
        const string text = "\uFEFF{\"ApkVersion\": 1.4}";
        string path = _w.In("settings.json");
        File.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
        Assert.Equal([0xEF, 0xBB, 0xBF], File.ReadAllBytes(path)[..3]);
        // The file is written in both cases, but the server's address takes precedence when there
        // is one.
        using var server = fromServer ? new LoopbackServer(200, text, TimeSpan.Zero) : null;
        var settings = new RemoteSettings(_w.World, server?.Url ?? path, offline: false);

        Assert.True(Assert.Single(Fetch(settings, realTime: true)).Succeeded);
        Assert.Equal(1.4f, settings.GetFloat("ApkVersion", 0f));
    }

    [Fact]
    public void WithNoSourceTheFetchCompletesOnTheNextFrameWithNothing()
    {
        var settings = new RemoteSettings(_w.World, null, offline: false);
        // No real-time wait: with nothing to read, the notification has to come within the two
        // frames Fetch steps.
        var response = Assert.Single(Fetch(settings));
        Assert.Equal(ConfigOrigin.Default, response.Origin);
        Assert.Equal(0f, settings.GetFloat("ApkVersion", 0f));
        Assert.Contains("no remote settings source", Assert.Single(SettingsLines()), StringComparison.Ordinal);
    }

    [Fact]
    public void AServerOnLoopbackIsRead()
    {
        using var server = new LoopbackServer(200, "{\"ApkVersion\": 2.5}", TimeSpan.Zero);
        var settings = new RemoteSettings(_w.World, server.Url, offline: false);
        var response = Assert.Single(Fetch(settings, realTime: true));
        Assert.True(response.Succeeded);
        Assert.Equal(2.5f, settings.GetFloat("ApkVersion", 0f));
    }

    [Theory]
    [InlineData(200, "{\"ApkVersion\": 2.5}", 1500, "did not answer within 0.3 s")]
    [InlineData(500, "{\"ApkVersion\": 2.5}", 0, "answered 500")]
    [InlineData(200, "<html>nope</html>", 0, "is not JSON")]
    public void ASlowOrBrokenServerReadsAsTheDefault(int status, string body, int delayMs, string expected)
    {
        // The slow row delays its answer by 1500 ms against a limit of 0.3 s, so the fetch gives
        // up long before the valid body could arrive.
        using var server = new LoopbackServer(status, body, TimeSpan.FromMilliseconds(delayMs));
        // Only the slow server has to run into the short timeout; the others answer at once, and
        // on a loaded machine that answer may take longer than 0.3 s to arrive.
        var timeout = TimeSpan.FromSeconds(delayMs > 0 ? 0.3 : 3);
        var settings = new RemoteSettings(_w.World, server.Url, offline: false, timeout: timeout);
        var started = DateTime.UtcNow;
        var response = Assert.Single(Fetch(settings, realTime: true));
        Assert.False(response.Succeeded);
        Assert.Equal(0f, settings.GetFloat("ApkVersion", 0f));
        Assert.Contains(expected, Assert.Single(SettingsLines()), StringComparison.Ordinal);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void OfflineAUrlIsNotFetched()
    {
        using var server = new LoopbackServer(200, "{\"ApkVersion\": 2.5}", TimeSpan.Zero);
        var settings = new RemoteSettings(_w.World, server.Url, offline: true);
        // Fetched without waiting in real time, as an offline refusal must not depend on any
        // answer.
        Assert.Single(Fetch(settings));
        Assert.Equal(0f, settings.GetFloat("ApkVersion", 0f));
        // The default value alone could also come from a failed request; the server's count shows
        // that none was made.
        Assert.Equal(0, server.Requests);
        Assert.Contains("offline", Assert.Single(SettingsLines()), StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnreachableServerReadsAsTheDefault()
    {
        string url;
        // The server is started only to obtain a loopback address and is disposed before the
        // fetch, so it no longer answers there.
        using (var closed = new LoopbackServer(200, "{}", TimeSpan.Zero))
        {
            url = closed.Url;
        }
        var settings = new RemoteSettings(_w.World, url, offline: false);
        Assert.Single(Fetch(settings, realTime: true));
        Assert.Contains("cannot reach", Assert.Single(SettingsLines()), StringComparison.Ordinal);
    }
}
