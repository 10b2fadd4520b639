/*
 * Gives the packaging tests the app id and the paths of files under packaging/linux. The folder is
 * searched for once, when the class is first used, and every path is built from that result.
 */
namespace Korvale.Desktop.Tests.Packaging;

/// <summary>The repository's packaging/linux folder, found from the test output upwards.</summary>
public static class PackagingFiles
{
    public const string AppId = Korvale.Desktop.Services.Device.DesktopDevice.DefaultPackageId;

    public static string Folder { get; } = Find();

    public static string File(string name) => Path.Combine(Folder, name);

    /// <summary>The repository's LICENSE, which the release ships.</summary>
    public static string License => Path.Combine(Folder, "..", "..", "LICENSE");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "packaging", "linux");
            // Both must be there: a packaging/linux folder without the solution file beside it is
            // passed over and the search goes on upwards.
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "Korvale.sln")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException($"no packaging/linux folder above {AppContext.BaseDirectory}");
    }
}
