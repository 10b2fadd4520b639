/*
 * Checks that DirectorySync.Flush returns true for an existing folder and false for a missing one,
 * so a fixed answer cannot pass.
 */
using Korvale.Desktop.Platform;

namespace Korvale.Desktop.Tests.Prefs;

public sealed class DirectorySyncTests
{
    [LinuxTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Folder_flushing_reaches_libc_on_Linux(bool exists)
    {
        using var folder = new TempFolder();
        string target = exists ? folder.Path : folder.File("missing");

        Assert.Equal(exists, DirectorySync.Flush(target));
    }
}
