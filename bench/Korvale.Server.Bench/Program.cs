namespace Korvale.Server.Bench;

/// <summary>The server's figures (docs/server-figures.md): <c>verify</c> (worker CPU per game
/// minute), <c>submit</c> (accepted submissions a second), <c>reads</c> (read latency on a large
/// board). Each prints one summary line; none is a test.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        int Arg(string name, int fallback)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
        }
        switch (args.FirstOrDefault())
        {
            case "verify":
                await VerifyBench.RunAsync(Arg("--runs", 20));
                return 0;
            case "submit":
                await SubmitBench.RunAsync(Arg("--players", 100), Arg("--workers", Environment.ProcessorCount));
                return 0;
            case "reads":
                await ReadBench.RunAsync(Arg("--players", 100_000), Arg("--requests", 2000));
                return 0;
            default:
                Console.Error.WriteLine("usage: Korvale.Server.Bench verify [--runs N] | submit [--players N] [--workers N] | reads [--players N] [--requests N]");
                return 2;
        }
    }
}
