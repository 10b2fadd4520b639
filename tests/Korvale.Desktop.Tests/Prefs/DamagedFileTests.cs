/*
 * Checks how DamagedFile.SetAside moves a damaged file out of the way: to a name stamped with the
 * given time, without overwriting anything kept earlier, and with its companion files. Success
 * returns the new path and a null reason; failure returns null and a reason. Each test works in a
 * temporary folder of its own, removed by Dispose.
 */
using Korvale.Desktop.Platform;

namespace Korvale.Desktop.Tests.Prefs;

public sealed class DamagedFileTests : IDisposable
{
    /// <summary>
    /// A fixed time makes the names predictable: 12:07:09 on 5 April 2031 becomes 20310405-120709,
    /// with the zeros kept.
    /// </summary>
    private static readonly DateTime Noon = new(2031, 4, 5, 12, 7, 9, DateTimeKind.Local);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The first name taken leads to "-2", and that one taken as well to "-3". A name ending in "/"
    /// is created as a folder, which must block the name just as a file does.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "data.db.damaged-20310405-120709")]
    [InlineData(new[] { "data.db.damaged-20310405-120709" }, "data.db.damaged-20310405-120709-2")]
    [InlineData(new[] { "data.db.damaged-20310405-120709", "data.db.damaged-20310405-120709-2/" }, "data.db.damaged-20310405-120709-3")]
    public void The_file_is_kept_under_a_stamped_name_no_earlier_one_uses(string[] taken, string expected)
    {
        foreach (string name in taken)
        {
            if (name.EndsWith('/'))
            {
                Directory.CreateDirectory(_folder.File(name.TrimEnd('/')));
            }
            else
            {
                File.WriteAllText(_folder.File(name), "earlier");
            }
        }
        File.WriteAllText(_folder.File("data.db"), "damaged");

        string? target = DamagedFile.SetAside(_folder.File("data.db"), Noon, out string? reason);

        Assert.Null(reason);
        Assert.Equal(_folder.File(expected), target);
        Assert.Equal("damaged", File.ReadAllText(_folder.File(expected)));
        Assert.False(File.Exists(_folder.File("data.db")));
        // The files kept earlier must still hold their own text, which shows that the move
        // replaced none of them.
        Assert.All(taken.Where(n => !n.EndsWith('/')), n => Assert.Equal("earlier", File.ReadAllText(_folder.File(n))));
    }

    [Fact]
    public void Companion_files_that_exist_follow_under_the_new_name()
    {
        File.WriteAllText(_folder.File("data.db"), "db");
        File.WriteAllText(_folder.File("data.db-journal"), "journal");
        File.WriteAllText(_folder.File("data.db-wal"), "wal");

        // No "-shm" file was made above, so a companion that is missing must be passed over
        // without failing the move.
        string? target = DamagedFile.SetAside(_folder.File("data.db"), Noon, out _, "-journal", "-wal", "-shm");

        Assert.NotNull(target);
        // The suffix goes after the whole new name, as in data.db.damaged-20310405-120709-wal, so
        // the companions still pair up with the moved database.
        Assert.Equal(
            ["data.db.damaged-20310405-120709", "data.db.damaged-20310405-120709-journal", "data.db.damaged-20310405-120709-wal"],
            _folder.Entries("data.db"));
        Assert.Equal("journal", File.ReadAllText(target + "-journal"));
        Assert.Equal("wal", File.ReadAllText(target + "-wal"));
    }

    [Fact]
    public void A_move_that_fails_gives_no_name_and_the_reason()
    {
        string missing = _folder.File("gone.txt");

        string? target = DamagedFile.SetAside(missing, Noon, out string? reason);

        Assert.Null(target);
        Assert.Contains("gone.txt", reason, StringComparison.Ordinal);
        Assert.Empty(_folder.Entries(""));
    }
}
