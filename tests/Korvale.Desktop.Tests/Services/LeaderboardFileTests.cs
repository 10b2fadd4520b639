/*
 * Puts a prepared file where the leaderboard database belongs, then signs clients in through the
 * harness and looks at three things: what the client answers, what lies in the folder and what was
 * logged. Files are prepared before the first sign-in, since that is when they are judged. Byte
 * snapshots taken before it show whether a file was moved or left unchanged.
 */
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Platform;

namespace Korvale.Desktop.Tests.Services;

/// <summary>
/// Which leaderboard files are the game's own: a damaged file, and a sound database of some other
/// program, are set aside byte for byte and the next sign-in starts afresh; a good file of ours,
/// also one written by version 1.0 (Fixtures/leaderboard-1.0.db, kept byte for byte: players Ada
/// 1657, Bo 1116 and "Ra&lt;U+200C&gt;ha" 888), is used as it is and not even rewritten.
/// </summary>
public sealed class LeaderboardFileTests : IDisposable
{
    /// <summary>
    /// The scores table and its index as version 1.0 made them. The trigger case builds on it so
    /// that the added trigger is the only thing foreign to the leaderboard.
    /// </summary>
    private const string OursBy10 = """
        CREATE TABLE scores (
            leaderboard_id TEXT NOT NULL,
            player_id TEXT NOT NULL,
            player_name TEXT NOT NULL,
            score INTEGER NOT NULL,
            updated_at TEXT NOT NULL,
            PRIMARY KEY (leaderboard_id, player_id)
        ) WITHOUT ROWID;
        CREATE INDEX scores_by_board ON scores (leaderboard_id, score DESC);
        """;

    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Services", "Fixtures", "leaderboard-1.0.db");

    private readonly BoardHarness _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Set-aside files keep the database's name and gain a suffix; the wildcard leaves the rest of
    /// the suffix open.
    /// </summary>
    private string[] SetAside() => Directory.GetFiles(_b.W.Folder, SqliteGameServices.FileName + ".damaged-*");

    [Theory]
    [InlineData("its table scores in another shape", "is not a Korvale leaderboard (its table scores has the columns (id INTEGER KEY 1, points INTEGER), not the leaderboard's)")]
    [InlineData("another program's tables", "is not a Korvale leaderboard (it holds table notes, which the leaderboard does not have)")]
    [InlineData("a trigger on the leaderboard's table", "is not a Korvale leaderboard (it holds trigger zero, which the leaderboard does not have)")]
    [InlineData("ours, damaged", "is damaged (")]
    public void AFileThatIsNotAGoodLeaderboardIsSetAsideOnceAndTheNextSignInStartsAfresh(string file, string says)
    {
        // Each case writes its file directly, by SQL or by copying, so no leaderboard client has
        // touched it yet.
        switch (file)
        {
            case "its table scores in another shape":
                _b.Sql("CREATE TABLE scores (id INTEGER PRIMARY KEY, points INTEGER); INSERT INTO scores VALUES (1, 10);");
                break;
            case "another program's tables":
                _b.Sql("CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('keep me');");
                break;
            case "a trigger on the leaderboard's table":
                _b.Sql(OursBy10 + "CREATE TRIGGER zero AFTER INSERT ON scores BEGIN UPDATE scores SET score = 0; END;");
                break;
            default:
                File.Copy(Fixture, _b.Database);
                // OpenWrite does not truncate, so only the 64 bytes written below change; the
                // block closes the file before it is read again.
                using (var f = File.OpenWrite(_b.Database))
                {
                    // 4096 skips the first page and 8 the page's own header, so the file still
                    // begins as a sound database. Each two-byte pointer becomes 0xEEEE, or 61166,
                    // far beyond a 4096-byte page.
                    f.Position = 4096 + 8; // the cell pointers of the scores table's page
                    f.Write(new byte[64].Select(_ => (byte)0xEE).ToArray());
                }
                break;
        }
        byte[] before = File.ReadAllBytes(_b.Database);

        var client = _b.Client("Ada");
        Assert.False(_b.SignIn(client));
        Assert.False(client.IsSignedIn);
        string aside = Assert.Single(SetAside());
        // Equal bytes show that the file was moved without being repaired or rewritten, so its
        // owner can still recover it.
        Assert.Equal(before, File.ReadAllBytes(aside));
        string line = Assert.Single(_b.W.Log, l => l.StartsWith("leaderboard: ", StringComparison.Ordinal));
        // Only the start and end are compared, because the damaged case leaves the detail after
        // its bracket open.
        Assert.StartsWith($"leaderboard: {_b.Database} {says}", line);
        Assert.EndsWith($"; moved it aside to {aside}; sign-in failed, the next sign-in starts a fresh leaderboard", line);

        // The same client signs in again: the bad file is out of the way, so a new database takes
        // its name, and the set-aside count must stay at one.
        Assert.True(_b.SignIn(client));
        Assert.True(_b.Report(client, 77));
        Assert.Equal(77, _b.Own(client)!.Score);
        Assert.Single(SetAside());
    }

    [Fact]
    public void AFileWrittenByVersion10IsUsedAsItIsAndItsPlayersKeepTheirRows()
    {
        File.Copy(Fixture, _b.Database);
        byte[] before = File.ReadAllBytes(_b.Database);
        var ada = _b.Client("Ada");
        // The stored name has an invisible U+200C in it, so this client must be given the same raw
        // name to reach the old row.
        var raha = _b.Client("Ra\u200Cha");

        Assert.True(_b.SignIn(ada));
        Assert.True(_b.SignIn(raha));
        Assert.Equal((1657L, 1, "Ada"), Entry(_b.Own(ada)));
        // The name is shown plain, and the profile still finds the row it had.
        Assert.Equal((888L, 3, "Raha"), Entry(_b.Own(raha)));
        ada.ShowLeaderboardUI();
        var screen = Assert.Single(_b.W.RootsWith<LeaderboardScreen>());
        Assert.Equal(["Ada 1657", "Bo 1116", "Raha 888"], screen.Rows.Select(r => $"{r.PlayerName} {r.Score}"));
        // Must come before the report below, which does write to the file.
        Assert.Equal(before, File.ReadAllBytes(_b.Database)); // sign-ins and reads changed nothing
        Assert.Empty(SetAside());

        // 2000 beats Ada's 1657, so the rank goes from 3 to 1. The count staying at 3 shows that
        // the old row was updated and no second one added.
        Assert.True(_b.Report(raha, 2000));
        Assert.Equal((2000L, 1, "Raha"), Entry(_b.Own(raha)));
        Assert.Equal("Raha", _b.Scalar($"SELECT player_name FROM scores WHERE player_id = '{raha.LocalUserId}'"));
        Assert.Equal("3", _b.Scalar("SELECT COUNT(*) FROM scores"));
        Assert.DoesNotContain(_b.W.Log, l => l.Contains("damaged", StringComparison.Ordinal) || l.Contains("cannot use", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptyFileIsANewLeaderboardNotADamagedOne()
    {
        // SQLite takes a zero-length file as a valid database with no tables, so it must not be
        // treated as damage.
        File.WriteAllBytes(_b.Database, []);
        var client = _b.Client("Ada");
        Assert.True(_b.SignIn(client));
        Assert.True(_b.Report(client, 5));
        Assert.Empty(SetAside());
    }

    /// <summary>
    /// Puts score, rank and name in one tuple to compare them together; a missing entry throws here
    /// and fails the test.
    /// </summary>
    private static (long, int, string) Entry(LeaderboardEntry? e) => (e!.Score, e.Rank, e.UserName);
}
