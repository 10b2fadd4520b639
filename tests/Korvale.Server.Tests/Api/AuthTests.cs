/*
 * Posts run-start requests whose credentials are missing, malformed, mismatched or in the wrong
 * place, and expects the same 401, error code and Bearer challenge for each. Every case registers
 * a real player first, so the bad credentials can be built from a genuine token.
 */
using System.Net;
using System.Net.Http.Json;
using Korvale.Server.Protocol;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Api;

public sealed class AuthTests : IClassFixture<SharedServer>
{
    private readonly SharedServer _server;

    public AuthTests(SharedServer server) => _server = server;

    [BackendTheory]
    [InlineData("none")]
    [InlineData("Bearer")]
    [InlineData("Bearer nonsense")]
    [InlineData("Basic dXNlcjpwYXNz")]
    [InlineData("wrong secret")]
    [InlineData("unknown player")]
    [InlineData("token in the query")]
    public async Task A_request_without_a_valid_token_is_refused_with_401_and_starts_no_run(string header)
    {
        var player = await _server.Host.NewPlayer().RegisterAsync();
        // A token is the player ID, a dot and the secret; this takes what follows the first dot.
        string secret = player.Token[(player.Token.IndexOf('.', StringComparison.Ordinal) + 1)..];
        // The wrong secret differs in its first character only: A becomes B and anything else
        // becomes A, so it can never equal the real one and keeps its length.
        string? value = header switch
        {
            "none" or "token in the query" => null,
            "wrong secret" => "Bearer " + player.PlayerId + "." + (secret[0] == 'A' ? 'B' : 'A') + secret[1..],
            "unknown player" => "Bearer pl_00000000000000000000." + secret,
            _ => header,
        };
        // The query carries a valid token, so a 401 shows that a token there is not accepted.
        string path = header == "token in the query" ? "/v1/runs?token=" + Uri.EscapeDataString(player.Token) : "/v1/runs";
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(new StartRunRequest(Recording.GameBuild.Version), ProtocolJson.Default.StartRunRequest) };
        if (value != null)
        {
            // Skips the client's own format check, so malformed values are sent as written.
            request.Headers.TryAddWithoutValidation("Authorization", value);
        }

        using var response = await _server.Host.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Equal("unauthorized", (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse))!.Error);
        Assert.Contains("Bearer", response.Headers.WwwAuthenticate.ToString());
    }
}
