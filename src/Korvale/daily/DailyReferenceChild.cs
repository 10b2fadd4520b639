using System.Diagnostics;
using System.Globalization;

namespace Korvale.Daily;

/// <summary>
/// Runs a child that works out a day's reference (<c>--daily-reference DAY</c>, see
/// <see cref="DailyReference"/>) and reads the score it prints: the game and the server each
/// start one, since a world needs a process of its own. The caller gives the start (its
/// standard output and error redirected) and the token that ends the wait; the child is killed
/// when it does.
/// </summary>
public static class DailyReferenceChild
{
    /// <summary>The score the child printed. Throws <see cref="TimeoutException"/> when
    /// <paramref name="timeout"/> ended the wait (the child killed),
    /// <see cref="InvalidDataException"/> when it exited without a score, and what
    /// <see cref="Process.Start(ProcessStartInfo)"/> throws when it could not start.</summary>
    public static async Task<int> ReadScoreAsync(ProcessStartInfo start, TimeSpan limit, CancellationToken timeout)
    {
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the child did not start");
        var output = process.StandardOutput.ReadToEndAsync(timeout);
        var errors = process.StandardError.ReadToEndAsync(timeout);
        try
        {
            await process.WaitForExitAsync(timeout).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the child took more than {limit.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s and was killed");
        }
        string text = (await output.ConfigureAwait(false)).Trim();
        await errors.ConfigureAwait(false);
        if (process.ExitCode != 0 || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int score))
        {
            throw new InvalidDataException($"the child exited {process.ExitCode.ToString(CultureInfo.InvariantCulture)} without a score");
        }
        return score;
    }
}
