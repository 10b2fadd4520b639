namespace Korvale.Server.Verification;

/// <summary>
/// The server's executable run as a verification worker (<c>--verify-worker</c>): reads requests
/// from standard input and answers each on standard output (<see cref="WorkerProtocol"/>) until
/// its input ends. Anything the game would print goes to standard error, so that standard output
/// carries the protocol alone.
/// </summary>
public static class WorkerMain
{
    public const string Flag = "--verify-worker";

    public static async Task<int> RunAsync()
    {
        using var input = Console.OpenStandardInput();
        using var output = Console.OpenStandardOutput();
        Console.SetOut(Console.Error);
        while (await WorkerProtocol.ReadAsync(input, WorkerProtocol.MaxRequestBytes, CancellationToken.None) is { } request)
        {
            var verdict = WorkerProtocol.TryParseRequest(request, out int[] frames, out byte[] recording)
                ? WorkerReplay.Verify(recording, frames)
                : WorkerVerdict.Refused("the worker's request is not one");
            await WorkerProtocol.WriteAsync(output, WorkerProtocol.Answer(verdict), CancellationToken.None);
        }
        return 0;
    }
}
