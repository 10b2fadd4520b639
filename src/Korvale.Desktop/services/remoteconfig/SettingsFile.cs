using Korvale.Desktop.Platform;

namespace Korvale.Desktop.Services.RemoteConfig;

/// <summary>
/// Reads a settings file on a thread of its own. Opening or reading a file can block without
/// end (a pipe nobody writes, a stalled network mount), and no wait in the system call can be
/// cut short, so the read gets a background thread, which the process does not wait for at exit,
/// and the caller waits for the returned task only as long as it will.
/// </summary>
internal static class SettingsFile
{
    /// <summary>Starts reading; the task ends with the file's settings, or faults with what went wrong.</summary>
    public static Task<FetchedSettings> ReadOnOwnThread(string path, string shown)
    {
        var answer = new TaskCompletionSource<FetchedSettings>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            var thread = new Thread(() =>
            {
                try
                {
                    answer.SetResult(Read(path, shown));
                }
                catch (Exception e)
                {
                    answer.SetException(e);
                }
            })
            {
                IsBackground = true,
                Name = "settings file",
            };
            thread.Start();
        }
        catch (Exception e) when (e is OutOfMemoryException or ThreadStateException)
        {
            answer.TrySetException(e);
        }
        return answer.Task;
    }

    private static FetchedSettings Read(string path, string shown)
    {
        using var stream = new FileStream(Path.GetFullPath(path), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        byte[]? bytes = BoundedRead.ReadToEnd(stream, RemoteSettings.MaxBytes);
        return bytes == null
            ? FetchedSettings.Failed($"{shown} is larger than {RemoteSettings.MaxBytes} bytes")
            : SettingsText.Parse(SettingsText.Decode(bytes), shown);
    }
}
