using Korvale.Recording;
using Korvale.Server.Daily;
using Korvale.Server.Hosting;
using Korvale.Server.Options;
using Korvale.Server.Verification;

namespace Korvale.Server;

/// <summary>The <c>Korvale.Server</c> executable: the leaderboard server, or (with
/// <c>--verify-worker</c>, as the server starts it) one of its verification workers, or (with
/// <c>--daily-reference DAY</c>) the one-off child that computes a day's reference score.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args is [WorkerMain.Flag])
        {
            return await WorkerMain.RunAsync();
        }
        if (args is [DailyReferenceMain.Flag, var day])
        {
            return DailyReferenceMain.Run(day);
        }
        if (args is ["--help"] or ["-h"])
        {
            Console.WriteLine("Korvale.Server [options]: the Korvale leaderboard server (see README.md). Options, also as KORVALE_SERVER_NAME environment variables:");
            Console.WriteLine("  " + string.Join(' ', OptionsParser.Names.Select(n => n + " VALUE")));
            return 0;
        }
        if (args is ["--version"])
        {
            Console.WriteLine(GameBuild.Version);
            return 0;
        }
        ServerOptions options;
        try
        {
            options = OptionsParser.Parse(args, OptionsParser.ProcessEnvironment());
        }
        catch (OptionsException e)
        {
            await Console.Error.WriteLineAsync("Korvale.Server: " + e.Message);
            return 2;
        }
        await using var app = await ServerApp.BuildAsync(options);
        await app.RunAsync();
        return 0;
    }
}
