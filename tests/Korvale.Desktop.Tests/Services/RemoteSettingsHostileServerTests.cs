/*
 * Drives RemoteSettings against a HostileServer that answers with a given redirect or with raw
 * bytes, and checks what the failed fetch leaves behind. Each theory row starts its own server,
 * builds settings with the short limit and passes them to AssertOneFailedFetch, which runs the
 * fetch through SettingsFetch.Once and then checks response, value and log. xUnit builds a new
 * instance, and so a new ServiceWorld, for each row, so the log holds the lines of one fetch.
 */
using Korvale.Desktop.Services.RemoteConfig;
using Korvale.Platform;

namespace Korvale.Desktop.Tests.Services;

/// <summary>
/// Remote settings from a server on 127.0.0.1 that redirects where it should not, breaks off or
/// stalls: whatever it does, the fetch completes once, with one log line, and every setting
/// reads as its default.
/// </summary>
public sealed class RemoteSettingsHostileServerTests : IDisposable
{
    /// <summary>
    /// Has to agree with the "0.5 s" in the expected texts, and stays well under the 10 s that Once
    /// waits, so a stall is ended by the fetch's own limit.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(0.5);

    private readonly ServiceWorld _w = new();

    public void Dispose() => _w.Dispose();

    private void AssertOneFailedFetch(RemoteSettings settings, string expected)
    {
        // Once steps two more frames after the first notification, so a second one would make
        // Assert.Single fail.
        var responses = SettingsFetch.Once(_w, settings);
        var response = Assert.Single(responses);
        Assert.False(response.Succeeded);
        Assert.Equal(ConfigOrigin.Default, response.Origin);
        // The truncated bodies carry ApkVersion 9, so a value taken from a partial answer would
        // show here as 9.
        Assert.Equal(0f, settings.GetFloat(RemoteSettings.VersionKey, 0f));
        string line = Assert.Single(SettingsFetch.Lines(_w));
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.EndsWith("; every setting reads as its default", line);
        Assert.DoesNotContain('\n', line);
    }

    [Theory]
    [InlineData("ftp://korvale.example/settings.json")]
    [InlineData("file:///etc/hostname")]
    [InlineData("data:application/json,{\"ApkVersion\":9}")]
    [InlineData("mailto:settings@korvale.example")]
    [InlineData("http://[::1")]
    [InlineData("http://korvale.example:99999/settings.json")]
    [InlineData("http:///")]
    [InlineData("%%%")]
    [InlineData("\u00ff\u00fe")]
    public void A_redirect_anywhere_but_to_http_completes_with_one_line(string location)
    {
        using var server = HostileServer.Redirecting(location);
        var settings = new RemoteSettings(_w.World, server.Url, offline: false, timeout: Limit);

        AssertOneFailedFetch(settings, server.Url);
    }

    /// <summary>
    /// Without a stall the fetch must fail at once; with one, only the limit ends it. The body sent
    /// is 16 bytes: short of the promised 100, but exactly the hexadecimal chunk size 10, so in
    /// that row only the chunk's end is missing.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\n{\"ApkVersion\": 9", false, "cannot reach")]
    [InlineData("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n", false, "cannot reach")]
    [InlineData("NOT HTTP AT ALL\r\n\r\n", false, "cannot reach")]
    [InlineData("", true, "did not answer within 0.5 s")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n{\"ApkVersion\": 9", true, "did not answer within 0.5 s")]
    [InlineData("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n10\r\n{\"ApkVersion\": 9", true, "did not answer within 0.5 s")]
    public void A_server_that_breaks_off_or_stalls_completes_with_one_line(string raw, bool stall, string expected)
    {
        using var server = new HostileServer(raw, stall);
        var settings = new RemoteSettings(_w.World, server.Url, offline: false, timeout: Limit);

        AssertOneFailedFetch(settings, expected);
    }
}
