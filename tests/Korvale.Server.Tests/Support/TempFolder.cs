namespace Korvale.Server.Tests.Support;

/// <summary>
/// Folders for the tests' databases and servers, all under one folder of this test process's own
/// that is removed when the process exits, so that runs of the suite leave nothing behind in the
/// temporary folder (a test may keep its folder for the whole run, across server restarts).
/// </summary>
internal static class TempFolder
{
    private static readonly Lazy<string> RunRoot = new(MakeRunRoot);

    public static string Make()
    {
        string path = Path.Combine(RunRoot.Value, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    private static string MakeRunRoot()
    {
        string root = Path.Combine(Path.GetTempPath(), "korvale-server-tests", $"run-{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}");
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(root);
        return root;
    }

    private static void Remove(string root)
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"korvale-server-tests: could not remove {root}: {e.Message}");
        }
    }
}
