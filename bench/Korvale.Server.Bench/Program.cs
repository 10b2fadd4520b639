namespace Korvale.Server.Bench;

/// <summary>The server's figures (docs/server-figures.md): <c>verify</c> (worker CPU per game
/// minute), <c>submit</c> (accepted submissions a second, on SQLite or PostgreSQL), <c>reads</c>
/// (read latency on a large SQLite board), <c>scale</c> (read latency on a PostgreSQL board of
/// up to millions, with the Redis rank index or without). Each prints summary lines; none is a
/// test.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        int Arg(string name, int fallback)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
        }
        string? Text(string name)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        switch (args.FirstOrDefault())
        {
            case "verify":
                await VerifyBench.RunAsync(Arg("--runs", 20));
                return 0;
            case "submit":
                await SubmitBench.RunAsync(Arg("--players", 100), Arg("--workers", Environment.ProcessorCount), Text("--postgres"), Text("--redis"));
                return 0;
            case "reads":
                await ReadBench.RunAsync(Arg("--players", 100_000), Arg("--requests", 2000));
                return 0;
            case "scale" when Text("--postgres") is { } postgres:
                await ScaleBench.RunAsync(Arg("--players", 1_000_000), Arg("--requests", 2000), postgres, Text("--redis"));
                return 0;
            default:
                Console.Error.WriteLine("usage: Korvale.Server.Bench verify [--runs N] | submit [--players N] [--workers N] [--postgres CONNSTRING [--redis HOST:PORT]] | reads [--players N] [--requests N]"
                    + " | scale --postgres CONNSTRING [--redis HOST:PORT] [--players N] [--requests N]");
                return 2;
        }
    }
}
