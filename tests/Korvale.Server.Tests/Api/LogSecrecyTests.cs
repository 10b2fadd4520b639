/*
 * Drives a full run and three requests with misplaced or wrong tokens, then searches everything
 * the host logged for the player's secret and name. Player and run ids must appear, which shows
 * that the log did capture these requests.
 */
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;
using Npgsql;

namespace Korvale.Server.Tests.Api;

public sealed class LogSecrecyTests
{
    [BackendFact]
    public async Task No_token_secret_or_player_name_reaches_the_log()
    {
        await using var host = await TestServerHost.StartAsync();
        var player = await host.NewPlayer().RegisterAsync("Secretive Sam");
        var (_, status) = await player.PlayAsync();
        using (await player.SendAsync(HttpMethod.Get, "/v1/board/me", token: player.Token + "x")) { }
        // Joins a made-up player id to the real token's last 43 characters, so real secret text
        // arrives under an unknown player.
        using (await player.SendAsync(HttpMethod.Get, "/v1/board/me", token: "pl_00000000000000000000." + player.Token[^43..])) { }
        using (await host.Client.GetAsync("/v1/board/me?token=" + Uri.EscapeDataString(player.Token))) { }

        string log = host.Logs.All;
        string secret = player.Token[(player.Token.IndexOf('.', StringComparison.Ordinal) + 1)..];
        Assert.Equal("accepted", status.State);
        Assert.Contains(player.PlayerId, log);
        Assert.Contains(status.RunId, log);
        Assert.DoesNotContain(secret, log);
        // A prefix of 12 characters also catches a secret that was logged cut short.
        Assert.DoesNotContain(secret[..12], log);
        Assert.DoesNotContain("Secretive", log);
        Assert.DoesNotContain("Bearer", log, StringComparison.OrdinalIgnoreCase);
        // Applies only on stores that use PostgreSQL, where the connection string holds a
        // password.
        if (host.Options.Postgres.Length > 0)
        {
            string password = new NpgsqlConnectionStringBuilder(host.Options.Postgres).Password!;
            Assert.Contains("postgresql 127.0.0.1", log);
            Assert.DoesNotContain(password, log);
        }
    }
}
