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
        string parent = Path.Combine(Path.GetTempPath(), "korvale-server-tests");
        string root = Path.Combine(parent, $"run-{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}");
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(root, parent);
        return root;
    }

    private static void Remove(string root, string parent)
    {
        try
        {
            Directory.Delete(root, recursive: true);
            if (!Directory.EnumerateFileSystemEntries(parent).Any())
            {
                Directory.Delete(parent);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"korvale-server-tests: could not remove {root}: {e.Message}");
        }
    }
}
