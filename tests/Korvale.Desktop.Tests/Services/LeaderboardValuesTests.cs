using Korvale.Desktop.Services.Leaderboard;

namespace Korvale.Desktop.Tests.Services;

/// <summary>
/// Values in the leaderboard file, or handed to the client, that the game cannot have: scores
/// that are not integers from 0 to 2147483647, and names with control or format characters.
/// The file is a real SQLite database; the hostile values are written into it by SQL, as another
/// program (or a hand) would.
/// </summary>
public sealed class LeaderboardValuesTests : IDisposable
{
    private readonly BoardHarness _b = new();

    public void Dispose() => _b.Dispose();

    private void InsertRow(string playerId, string name, string scoreLiteral) => _b.Sql($"""
        INSERT INTO scores (leaderboard_id, player_id, player_name, score, updated_at)
        VALUES ('{BoardHarness.Board}', '{playerId}', '{name}', {scoreLiteral}, '2020-01-01T00:00:00.0000000+00:00')
        """);

    [Theory]
    [InlineData("'lots'", "text")]
    [InlineData("X'00FF'", "blob")]
    [InlineData("12.5", "real")]
    [InlineData("3000000000", "integer")]
    [InlineData("-7", "integer")]
    [InlineData("9223372036854775807", "integer")]
    public void AStoredScoreTheGameCannotHaveIsMovedAsideNeverReadAndNoLongerBlocksAReport(string literal, string type)
    {
        var ada = _b.Client("Ada");
        var bo = _b.Client("Bo");
        Assert.True(_b.SignIn(ada));
        Assert.True(_b.SignIn(bo));
        Assert.True(_b.Report(bo, 500));
        InsertRow(ada.LocalUserId, "Ada", literal);
        Assert.Equal(type, _b.Scalar($"SELECT typeof(score) FROM scores WHERE player_id = '{ada.LocalUserId}'"));
        string quoted = _b.Scalar($"SELECT quote(score) FROM scores WHERE player_id = '{ada.LocalUserId}'");

        Assert.Null(_b.Own(ada)); // the player has no score the game could use
        string line = Assert.Single(_b.W.Log, l => l.Contains("scores_set_aside", StringComparison.Ordinal));
        Assert.Equal($"leaderboard: {_b.Database} held 1 score the game cannot have (not a whole number from 0 to 2147483647); moved it to its table scores_set_aside", line);
        // Kept as it was found, beside the board, in the same file.
        Assert.Equal(quoted, _b.Scalar($"SELECT quote(score) FROM scores_set_aside WHERE player_id = '{ada.LocalUserId}'"));
        Assert.Equal(type, _b.Scalar("SELECT typeof(score) FROM scores_set_aside"));

        Assert.True(_b.Report(ada, 100));
        var own = _b.Own(ada);
        Assert.Equal(100, own!.Score);
        Assert.Equal(2, own.Rank);
        Assert.Equal(500, _b.Own(bo)!.Score);
        Assert.Equal("integer", _b.Scalar($"SELECT typeof(score) FROM scores WHERE player_id = '{ada.LocalUserId}'"));

        // A file with the side table is still the leaderboard's own.
        Assert.True(_b.SignIn(_b.Client("Ada")));
        Assert.Empty(Directory.GetFiles(_b.W.Folder, "*.damaged-*"));
    }

    [Fact]
    public void ABadScoreElsewhereOnTheBoardNeitherShowsNorCountsInTheRanks()
    {
        var ada = _b.Client("Ada");
        Assert.True(_b.SignIn(ada));
        Assert.True(_b.Report(ada, 300));
        // Text sorts above every number in SQLite, so it would outrank everyone.
        InsertRow("local-0000000000000000", "Text", "'a lot'");
        InsertRow("local-1111111111111111", "Huge", "5000000000");

        ada.ShowLeaderboardUI();
        var screen = Assert.Single(_b.W.RootsWith<LeaderboardScreen>());
        var row = Assert.Single(screen.Rows);
        Assert.Equal((1, "Ada", 300L, true), (row.Rank, row.PlayerName, row.Score, row.IsOwn));
        Assert.Equal("Your rank: #1 of 1  ·  best 300", screen.Summary);
        Assert.Equal("2", _b.Scalar("SELECT COUNT(*) FROM scores_set_aside"));
        Assert.Single(_b.Lines("held 2 scores the game cannot have"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2_147_483_648L)]
    [InlineData(5_000_000_000L)]
    [InlineData(long.MinValue)]
    public void AReportOfAScoreTheGameCannotHaveIsRefusedWithOneLine(long score)
    {
        var ada = _b.Client("Ada");
        Assert.True(_b.SignIn(ada));
        Assert.False(_b.Report(ada, score));
        Assert.Null(_b.Own(ada));
        Assert.Single(_b.Lines("is not one the game can have (0 to 2147483647); not stored"));
        Assert.Empty(_b.Lines("reported"));
    }

    [Theory]
    [InlineData("Ada\u202Enimda", "Adanimda")] // right-to-left override
    [InlineData("\u2067Ada\u2069", "Ada")] // right-to-left isolate
    [InlineData("A\u200Bd\u200Fa\u061C", "Ada")] // zero-width space, right-to-left and Arabic letter marks
    [InlineData("\uFEFFAda\u00AD", "Ada")] // byte-order mark, soft hyphen
    [InlineData("Ada\U000E0041\U000E007F", "Ada")] // tag characters (outside the first plane)
    [InlineData("Ad\u0007a\u0085\n", "Ada")] // bell, next line, line feed
    [InlineData("Ada\u2028Lovelace", "AdaLovelace")] // line separator
    [InlineData("\u202E\u202E", "Player")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\U0001F600", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")] // no half character at the cut
    public void NamesLoseControlAndFormatCharactersWhereTheyAreStoredAndWhereTheyAreShown(string raw, string shown)
    {
        var client = _b.Client(raw);
        Assert.Equal(shown, client.LocalUserName);
        Assert.True(_b.SignIn(client));
        Assert.True(_b.Report(client, 40));
        Assert.Equal(shown, _b.Scalar("SELECT player_name FROM scores"));
        Assert.Equal(shown, _b.Own(client)!.UserName);

        // A name written into the file by something else is shown plain too.
        InsertRow("local-2222222222222222", raw.Replace("'", "''", StringComparison.Ordinal), "90");
        client.ShowLeaderboardUI();
        var screen = Assert.Single(_b.W.RootsWith<LeaderboardScreen>());
        Assert.Equal([shown, shown], screen.Rows.Select(r => r.PlayerName));
    }
}
