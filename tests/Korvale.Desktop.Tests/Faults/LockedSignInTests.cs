using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Tests.Support;
using Korvale.Platform;
using Korvale.Services;
using Microsoft.Data.Sqlite;

namespace Korvale.Desktop.Tests.Faults;

/// <summary>
/// The whole game in this process with the window's leaderboard client (not in lockstep): while
/// another program holds the database locked, the game's sign-in waits off the main thread, the
/// frames go on, and the answer comes between frames with the lines the game has always logged.
/// </summary>
[Collection(WindowTestGroup.Name)]
public sealed class LockedSignInTests
{
    [Fact]
    public void The_game_runs_frames_while_its_sign_in_waits_for_a_locked_database_and_hears_the_same_answers()
    {
        using var game = new FaultGame(services: o => o with { Lockstep = false });
        string db = Path.Combine(game.Folder, SqliteGameServices.FileName);
        using var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        holder.Open();
        using (var begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }

        Assert.True(game.Until(() => game.Lines("in start").Length > 0, gameSeconds: 60), "the game never signed in");
        long asked = game.World.Time.frameCount;
        Assert.True(game.UntilReal(() => game.Lines("Authentication").Length > 0, realMs: 10_000), "the sign-in never answered");
        Assert.True(game.World.Time.frameCount - asked > 1, "no frame ran while the sign-in waited for the lock");
        Assert.Equal(
            ["in start", $"leaderboard: {db} is locked by another program", "Authentication failed"],
            Flow(game.Log).Select(l => l.StartsWith("leaderboard:", StringComparison.Ordinal) ? l[..l.IndexOf(" (", StringComparison.Ordinal)] : l));

        using (var rollback = holder.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }
        int before = game.Log.Length;
        PlayGames.instance!.SignIn();
        Assert.True(game.UntilReal(() => game.Lines("Authentication successful").Length > 0, realMs: 10_000), "the sign-in never answered");
        var client = (SqliteGameServices)game.World.Services.Get<IGameServices>();
        Assert.Equal(
            ["in start", $"leaderboard: signed in as Ada ({db})", "Authentication successful", $"Username: Ada User ID: {client.LocalUserId} IsUnderage: False"],
            Flow(game.Log.Skip(before)));
    }

    /// <summary>The lines a sign-in's flow writes.</summary>
    private static IEnumerable<string> Flow(IEnumerable<string> log) => log.Where(l => l == "in start"
        || l.StartsWith("leaderboard:", StringComparison.Ordinal)
        || l.StartsWith("Authentication", StringComparison.Ordinal)
        || l.StartsWith("Username:", StringComparison.Ordinal));
}
