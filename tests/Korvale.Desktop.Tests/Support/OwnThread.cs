using System.Runtime.ExceptionServices;

namespace Korvale.Desktop.Tests.Support;

/// <summary>
/// Runs a test's game loop on a thread of its own, so that a call that blocks the loop for good
/// fails the test instead of hanging the run. When the time is up the loop's token is cancelled
/// and <c>release</c> is called to let go of what blocks it, and the loop is given a little
/// longer to end, so that it does not run on beside the next test.
/// </summary>
public static class OwnThread
{
    /// <summary>True when the loop ended within <paramref name="limit"/>; an exception it threw is thrown here.</summary>
    public static bool Run(Action<CancellationToken> loop, TimeSpan limit, Action release)
    {
        using var timeUp = new CancellationTokenSource();
        var token = timeUp.Token;
        ExceptionDispatchInfo? thrown = null;
        var thread = new Thread(() =>
        {
            try
            {
                loop(token);
            }
            catch (Exception e)
            {
                thrown = ExceptionDispatchInfo.Capture(e);
            }
        })
        { IsBackground = true };
        thread.Start();
        if (thread.Join(limit))
        {
            thrown?.Throw();
            return true;
        }
        timeUp.Cancel();
        release();
        thread.Join(TimeSpan.FromSeconds(10));
        return false;
    }
}
