using System.Globalization;

namespace Korvale.Desktop.Platform;

/// <summary>
/// Writes a whole file so that a crash or a kill at any moment leaves either the old file or the
/// new one, never a part: the bytes go to a temporary file beside it (private to the user, named
/// after the process), are flushed to the disk, and the temporary file is renamed over the
/// target; the folder is flushed after.
/// </summary>
internal static class AtomicFile
{
    public const string TempMarker = ".tmp-";

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="path"/>; throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot, and
    /// then leaves no temporary file.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, []);

    /// <summary>Writes <paramref name="head"/> and then <paramref name="rest"/> as one file, as
    /// <see cref="Write(string, ReadOnlySpan{byte})"/> does, without joining them in memory.</summary>
    public static void Write(string path, ReadOnlySpan<byte> head, ReadOnlySpan<byte> rest)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string temp = path + TempMarker + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            PrivateFiles.CreateFolder(folder);
            using (var stream = new FileStream(temp, PrivateFiles.Creating(FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1)))
            {
                stream.Write(head);
                stream.Write(rest);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            DirectorySync.Flush(folder);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The write failed already; a leftover temporary file is removed by the next one.
            }
            throw;
        }
    }
}
