using System.Globalization;
using Korvale.Desktop.Platform;
using Korvale.Platform;

namespace Korvale.Desktop.Services.Share;

/// <summary>
/// Writes whole files so that a reader never sees half of one: the bytes go to a temporary file
/// in the same folder, which is flushed and then renamed over the target. The folder is created
/// when missing; the folder and the file are private to the user (<see cref="PrivateFiles"/>). A failure leaves the old file as it was and comes back as a reason, never as an
/// exception.
/// </summary>
public sealed class DesktopFileWriter : IFileWriter
{
    public bool TryWriteAllBytes(string path, byte[] bytes, out string? error) => TryWriteAllBytes(path, bytes.AsSpan(), out error);

    public static bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        string? temp = null;
        try
        {
            string full = Path.GetFullPath(path);
            string folder = Path.GetDirectoryName(full) ?? throw new ArgumentException("the path has no folder", nameof(path));
            PrivateFiles.CreateFolder(folder);
            temp = full + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
            using (var stream = new FileStream(temp, PrivateFiles.Creating(FileMode.Create, FileAccess.Write, FileShare.None)))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (temp != null)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
                {
                    // Nothing more to do; the temporary name is ours and is reused next time.
                }
            }
            error = $"{path}: {e.Message}";
            return false;
        }
    }
}
