using System.Security.Cryptography;
using Korvale.Server.Players;
using Korvale.Server.Storage;

namespace Korvale.Server.Tests.Support;

/// <summary>Puts accepted runs straight into a store (no replay), for tests of the reads.</summary>
internal static class BoardSeeder
{
    public static async Task<string> PlayerAsync(ILeaderboardStore store, string name)
    {
        string id = PlayerTokens.NewPlayerId();
        Assert.True(await store.AddPlayerAsync(new PlayerRecord(id, name, SHA256.HashData(Guid.NewGuid().ToByteArray()), 0), PlayerNames.Key(name), default));
        return id;
    }

    /// <summary>An accepted run of the player with this score; returns the run id.</summary>
    public static async Task<string> AcceptedAsync(ILeaderboardStore store, string playerId, int score, int season = 0)
    {
        string runId = PlayerTokens.NewRunId();
        await store.AddRunAsync(new RunRecord(runId, playerId, 7, season, 1, RunState.Open, null, null, null, null), 100, default);
        Assert.True(await store.SubmitAsync(runId, [1, 2, 3], 2, default));
        Assert.True(await store.AcceptAsync(runId, score, 3, default));
        return runId;
    }
}
