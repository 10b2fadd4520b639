/*
 * Gives a test a uniquely named folder under the system temp path, from construction until
 * Dispose.
 */
namespace Korvale.Desktop.Tests.Support;

/// <summary>A fresh folder removed when the test ends.</summary>
public sealed class TempDir : IDisposable
{
    /// <summary>
    /// Property initializers run before this body, so Path is already set.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvale-test-" + Guid.NewGuid().ToString("N")[..12]);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a folder the test already deleted
        // raises nothing here.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
