namespace Korvale.Server.Tests.Support;

internal static class TempFolder
{
    public static string Make()
    {
        string path = Path.Combine(Path.GetTempPath(), "korvale-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
