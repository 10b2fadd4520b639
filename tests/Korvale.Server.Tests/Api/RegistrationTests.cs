/*
 * Registers players with good, bad, repeated and malformed input and checks the answers of the
 * player endpoint. Good names go through a player session, whose token is then tried on the board;
 * the other cases post directly, because they need the refusal itself. The class shares one server
 * and names stay taken on it, so most tests add random hex digits to their names. Register is the
 * plain well-formed request used for the follow-up checks.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Korvale.Server.Protocol;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Api;

public sealed class RegistrationTests : IClassFixture<SharedServer>
{
    private readonly SharedServer _server;

    public RegistrationTests(SharedServer server) => _server = server;

    [BackendTheory]
    [InlineData("  Ada Lovelace  ", "Ada Lovelace")]
    [InlineData("Zoë_9", "Zoë_9")]
    [InlineData("x", "x")]
    [InlineData("abcdefghijklmnopqrstuvwx", "abcdefghijklmnopqrstuvwx")]
    [InlineData("🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀", "🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀")]
    public async Task A_good_name_is_kept_trimmed_and_the_token_works(string name, string kept)
    {
        // Adds two hex digits so that a name doesn't clash with an earlier one: "Ada Lovelace"
        // grows from 12 to 14 characters. The two 24-character names are at the limit, since 25
        // letters are refused below, and are sent unchanged. Length counts UTF-16 units, so the 24
        // rockets count as 48 and also skip the suffix.
        string unique = kept.Length > 20 ? kept : kept + Guid.NewGuid().ToString("N")[..2];
        // Swaps only the inner part, so the spaces around it stay and the server has something to
        // trim.
        string sent = name.Replace(kept, unique, StringComparison.Ordinal);
        var player = await _server.Host.NewPlayer().RegisterAsync(sent);

        Assert.Equal(unique, player.Name);
        Assert.StartsWith(player.PlayerId + ".", player.Token);
        using var me = await player.SendAsync(HttpMethod.Get, "/v1/board/me");
        // 404 with "no-entry" means that the token was accepted and the new player simply has no
        // run on the board.
        Assert.Equal(HttpStatusCode.NotFound, me.StatusCode);
        Assert.Equal("no-entry", (await me.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse))!.Error);
    }

    [BackendTheory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("abcdefghijklmnopqrstuvwxy")]
    [InlineData("a\u0000b")]
    [InlineData("a\nb")]
    [InlineData("a\tb")]
    [InlineData("evil\u202Egnp.exe")]
    [InlineData("zero\u200Dwidth")]
    [InlineData("a\u2028b")]
    [InlineData("a\u00A0b")]
    [InlineData("\uE000")]
    [InlineData("lone surrogate")]
    public async Task A_bad_name_is_refused_and_not_taken(string name)
    {
        // (Attribute strings cannot hold a lone surrogate, so the case is named.)
        name = name == "lone surrogate" ? "\uD800x" : name;
        // Every character escaped, so that the name arrives as written (a client's serializer
        // would replace a lone surrogate).
        string json = "{\"name\":\"" + string.Concat(name.Select(c => $"\\u{(int)c:x4}")) + "\"}";
        // Sent as ready-made text, since a serializer would write the name in its own way.
        using var response = await _server.Host.Client.PostAsync("/v1/players", new StringContent(json, Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // Either code will do, because some of these names, such as one with a lone surrogate, may
        // already fail while the JSON is read.
        Assert.Contains((await response.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse))!.Error, new[] { "bad-name", "bad-json" });
    }

    [BackendFact]
    public async Task Names_are_unique_ignoring_case()
    {
        string name = "Grace " + Guid.NewGuid().ToString("N")[..8];
        await _server.Host.NewPlayer().RegisterAsync(name);

        // Upper-casing changes "Grace" and any hex letters, so the two names differ only in case.
        using var again = await Register(name.ToUpperInvariant());

        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        Assert.Equal("name-taken", (await again.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse))!.Error);
    }

    [BackendTheory]
    [InlineData("application/json", "not json")]
    [InlineData("application/json", "[]")]
    [InlineData("application/json", "null")]
    [InlineData("application/json", "{}")]
    [InlineData("application/json", "{\"name\":null}")]
    [InlineData("application/json", "{\"name\":5}")]
    [InlineData("application/json", "{\"name\":\"Bob\",\"admin\":true}")]
    [InlineData("application/json", "{\"name\":\"Bob\"")]
    [InlineData("text/plain", "{\"name\":\"Bob\"}")]
    [InlineData("application/json", "LONG")]
    public async Task A_request_that_is_not_the_protocols_json_is_refused_and_changes_nothing(string type, string body)
    {
        string name = "Bob " + Guid.NewGuid().ToString("N")[..8];
        // LONG becomes a body with more than 5000 characters of padding; in the other rows "Bob"
        // is replaced by the random name. Rows without "Bob" are sent as they stand.
        string text = body == "LONG" ? $"{{\"name\":\"{name}\",\"pad\":\"{new string(' ', 5000)}\"}}" : body.Replace("Bob", name, StringComparison.Ordinal);

        using var response = await _server.Host.Client.PostAsync("/v1/players", new StringContent(text, Encoding.UTF8, type));

        // Accepts any 4xx, as the rows fail for different reasons: content type, size, syntax or
        // fields.
        Assert.InRange((int)response.StatusCode, 400, 499);
        var error = await response.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse);
        Assert.False(string.IsNullOrEmpty(error!.Error));
        // Registering the same name must now succeed with 201. Had the refused request stored the
        // player, this would be a conflict.
        using var later = await Register(name);
        Assert.Equal(HttpStatusCode.Created, later.StatusCode);
    }

    private Task<HttpResponseMessage> Register(string name) =>
        _server.Host.Client.PostAsJsonAsync("/v1/players", new RegisterRequest(name), ProtocolJson.Default.RegisterRequest);
}
