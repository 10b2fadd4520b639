using System.Globalization;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Platform;
using Microsoft.Data.Sqlite;

namespace Korvale.Desktop.Tests.Services;

/// <summary>
/// Leaderboard clients over a real SQLite file in a headless service world: each call waits for
/// its answer frame by frame (a sign-in's answer comes from a worker, so it is stepped for), and
/// SQL runs on the file the way another program would.
/// </summary>
public sealed class BoardHarness : IDisposable
{
    public const string Board = "KorvaleBestScore01";

    public ServiceWorld W { get; } = new();

    public string Database => W.In(SqliteGameServices.FileName);

    public void Dispose() => W.Dispose();

    public SqliteGameServices Client(string player, string? dataDir = null, bool lockstep = false) =>
        new(W.World, dataDir ?? W.Folder, player, lockstep);

    public bool? SignIn(SqliteGameServices client)
    {
        bool? answer = null;
        client.SignIn(ok => answer = ok);
        Assert.Null(answer); // never inside the call
        Assert.True(W.StepUntil(() => answer != null), "the sign-in never answered");
        return answer;
    }

    public bool? Report(SqliteGameServices client, long score)
    {
        bool? answer = null;
        client.ReportScore(score, Board, ok => answer = ok);
        Assert.Null(answer);
        W.Frames(1);
        return answer;
    }

    public LeaderboardEntry? Own(SqliteGameServices client)
    {
        LeaderboardEntry? entry = null;
        bool answered = false;
        client.LoadPlayerCenteredScores(Board, 1, e => (entry, answered) = (e, true));
        Assert.False(answered);
        W.Frames(1);
        Assert.True(answered);
        return entry;
    }

    /// <summary>Log lines that contain the text.</summary>
    public string[] Lines(string text) => W.Log.Where(l => l.Contains(text, StringComparison.Ordinal)).ToArray();

    /// <summary>A connection to the database file as another program opens it.</summary>
    public SqliteConnection Open(string? path = null)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path ?? Database, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public void Sql(string sql, string? path = null)
    {
        using var c = Open(path);
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public string Scalar(string sql, string? path = null)
    {
        using var c = Open(path);
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }
}
