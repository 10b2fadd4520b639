using System.Diagnostics;
using Korvale.Desktop.Services.Leaderboard;

namespace Korvale.Desktop.Tests.Services;

/// <summary>
/// A sign-in's database work is done off the main thread: the call returns at once even when
/// another program holds the database locked, frames go on meanwhile, and the answer with its
/// log lines reaches the game on the main thread between frames. In lockstep the answer comes
/// on the next frame, as it always has.
/// </summary>
public sealed class LeaderboardSignInTests : IDisposable
{
    private readonly BoardHarness _b = new();
    private readonly List<int> _logThreads = new();

    public LeaderboardSignInTests() => _b.W.World.Log.AddSink(_ =>
    {
        lock (_logThreads)
        {
            _logThreads.Add(Environment.CurrentManagedThreadId);
        }
    });

    public void Dispose() => _b.Dispose();

    [Fact]
    public void ASignInOnALockedDatabaseDoesNotHoldUpTheFrameAndAnswersOnTheMainThread()
    {
        var client = _b.Client("Ada");
        Assert.True(_b.SignIn(client));
        using var holder = _b.Open();
        using (var begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }
        int main = Environment.CurrentManagedThreadId;
        bool? answer = null;
        int answeredOn = 0;
        long frameAtCall = _b.W.World.Time.frameCount;

        var clock = Stopwatch.StartNew();
        client.SignIn(ok => (answer, answeredOn) = (ok, Environment.CurrentManagedThreadId));
        long callMs = clock.ElapsedMilliseconds;

        Assert.InRange(callMs, 0, LeaderboardStore.BusyTimeoutMs / 2);
        Assert.True(_b.W.StepUntil(() => answer != null));
        Assert.False(answer);
        Assert.False(client.IsSignedIn);
        Assert.Equal(main, answeredOn);
        Assert.True(_b.W.World.Time.frameCount - frameAtCall > 1, "no frame ran while the sign-in waited for the lock");
        Assert.Single(_b.Lines("is locked by another program"));
        lock (_logThreads)
        {
            Assert.All(_logThreads, t => Assert.Equal(main, t));
        }
    }

    [Fact]
    public void SignInsAnswerInTheOrderTheyWereAsked()
    {
        var client = _b.Client("Ada");
        var answers = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            int n = i;
            client.SignIn(_ => answers.Add(n));
        }
        Assert.True(_b.W.StepUntil(() => answers.Count == 5));
        Assert.Equal([0, 1, 2, 3, 4], answers);
    }

    [Fact]
    public void InLockstepTheAnswerComesOnTheNextFrame()
    {
        var client = _b.Client("Ada", lockstep: true);
        client.SetDebugLogging(true);
        bool? answer = null;
        client.SignIn(ok => answer = ok);
        Assert.Null(answer);
        Assert.Empty(_b.W.Log);
        _b.W.Frames(1);
        Assert.True(answer);
        Assert.Equal([$"leaderboard: signed in as Ada ({_b.Database})"], _b.W.Log);
    }
}
