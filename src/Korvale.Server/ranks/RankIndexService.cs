namespace Korvale.Server.Ranks;

/// <summary>
/// Keeps the Redis rank index whole from this process: at the start, builds the boards Redis
/// lacks (a server instance only; reads count in the store meanwhile); then, every second, tells
/// Redis which boards missed an acceptance of this process's (Redis was unreachable when it was
/// made), so that every instance stops trusting them until they are rebuilt. A verification
/// worker, which reads no board, needs this as much as an instance does.
/// </summary>
public sealed class RankIndexService(RankedLeaderboardStore store, Options.ServerOptions options) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (options.Role == Options.Roles.Server)
        {
            await store.WarmAsync(stoppingToken);
        }
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                await store.ForgetUnappliedAsync();
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // Stopping.
        }
    }
}
