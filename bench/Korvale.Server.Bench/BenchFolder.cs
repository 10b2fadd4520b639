namespace Korvale.Server.Bench;

/// <summary>A benchmark's data folder in the temporary folder, removed with all it holds (the
/// database of a million players among it) when the benchmark is done.</summary>
internal sealed class BenchFolder : IDisposable
{
    private BenchFolder(string path) => Path = path;

    public string Path { get; }

    public static BenchFolder Create()
    {
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvale-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return new BenchFolder(path);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"bench: could not remove {Path}: {e.Message}");
        }
    }
}
