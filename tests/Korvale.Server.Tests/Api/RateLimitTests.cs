/*
 * Starts a host per test with one limit set very low, uses up that allowance, and checks that the
 * next request is refused. Three limits are covered: requests per player, requests per address and
 * registrations per hour. AssertLimitedAsync holds the checks common to the refusals. The hosts
 * aren't shared, since requests from another test would use up the same allowance.
 */
using System.Net;
using System.Net.Http.Json;
using Korvale.Server.Protocol;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Api;

/// <summary>Each limit lets its allowance through and then answers 429 with Retry-After and a
/// JSON error; one player's use leaves another's allowance alone.</summary>
public sealed class RateLimitTests
{
    [BackendFact]
    public async Task A_player_over_their_limit_gets_429_and_another_player_does_not()
    {
        await using var host = await TestServerHost.StartAsync(o => o.PlayerRequestsPerMinute = 3);
        var greedy = await host.NewPlayer().RegisterAsync();
        var other = await host.NewPlayer().RegisterAsync();
        for (int i = 0; i < 3; i++)
        {
            using var allowed = await greedy.SendAsync(HttpMethod.Get, "/v1/board/me");
            // A player without a run has no board entry, so 404 is the normal answer and shows
            // that the request got past the limiter.
            Assert.Equal(HttpStatusCode.NotFound, allowed.StatusCode);
        }

        // Uses another endpoint than the three reads, so the allowance must be counted per player
        // and not per path.
        using var limited = await greedy.SendAsync(HttpMethod.Post, "/v1/runs", JsonContent.Create(new StartRunRequest(Recording.GameBuild.Version), ProtocolJson.Default.StartRunRequest));
        using var fine = await other.SendAsync(HttpMethod.Get, "/v1/board/me");

        await AssertLimitedAsync(limited);
        Assert.Equal(HttpStatusCode.NotFound, fine.StatusCode);
        // The refused start must not have created a run.
        Assert.Equal(0, (await host.Store.CountsAsync(default)).Open);
    }

    [BackendFact]
    public async Task An_address_over_its_limit_gets_429_on_any_endpoint_but_health()
    {
        await using var host = await TestServerHost.StartAsync(o => o.AddressRequestsPerMinute = 5);
        for (int i = 0; i < 5; i++)
        {
            using var allowed = await host.Client.GetAsync("/v1/board");
            Assert.Equal(HttpStatusCode.OK, allowed.StatusCode);
        }

        // The sixth request goes to a path not used before, which shows that the count spans
        // endpoints.
        using var limited = await host.Client.GetAsync("/v1/board/count");
        using var health = await host.Client.GetAsync("/health");

        await AssertLimitedAsync(limited);
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [BackendFact]
    public async Task Registrations_from_one_address_are_limited_per_hour()
    {
        await using var host = await TestServerHost.StartAsync(o => o.RegistrationsPerHour = 2);
        await host.NewPlayer().RegisterAsync("first");
        await host.NewPlayer().RegisterAsync("second");

        // Posts directly because the test needs the refusal itself. The name is new, so a name
        // clash can't be the cause.
        using var limited = await host.Client.PostAsJsonAsync("/v1/players", new RegisterRequest("third"), ProtocolJson.Default.RegisterRequest);

        await AssertLimitedAsync(limited);
    }

    private static async Task AssertLimitedAsync(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
        // Delta is null when the header is missing or holds a date, and null compares as false, so
        // only a positive number of seconds passes.
        Assert.True(response.Headers.RetryAfter?.Delta > TimeSpan.Zero, "Retry-After in seconds");
        Assert.Equal("rate-limited", (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse))!.Error);
    }
}
