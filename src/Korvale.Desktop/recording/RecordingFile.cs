using Korvale.Desktop.Platform;
using Korvale.Recording;
using Korvale.Recording.Codec;
using Korvale.Recording.Replay;

namespace Korvale.Desktop.Recording;

/// <summary>
/// Reads a recording file for a replay: at most the format's largest size, within a time
/// limit (a FIFO or a stalled mount must not hang the game), for this game version only, and
/// only when its values are ones a real run can hold. Every refusal is one line.
/// </summary>
public static class RecordingFile
{
    /// <summary>How long reading a file may take.</summary>
    public static readonly TimeSpan ReadLimit = TimeSpan.FromSeconds(5);

    /// <summary>The recording, or null with the reason it cannot be replayed here.</summary>
    public static RunRecording? Load(string path, string gameVersion, out string? problem)
    {
        byte[]? bytes = Read(path, out problem);
        if (bytes == null)
        {
            return null;
        }
        try
        {
            var header = RecordingCodec.ReadHeader(bytes);
            if (header.GameVersion != gameVersion)
            {
                problem = $"{path} was recorded by Korvale {header.GameVersion}; this is Korvale {gameVersion}, which replays only its own recordings";
                return null;
            }
            var recording = RecordingCodec.Decode(bytes);
            problem = RecordingCheck.Problem(recording);
            if (problem != null)
            {
                problem = $"{path} is not a run this game can replay: {problem}";
                return null;
            }
            return recording;
        }
        catch (RecordingFormatException e)
        {
            problem = $"{path} is not a Korvale recording: {e.Message}";
            return null;
        }
    }

    private static byte[]? Read(string path, out string? problem)
    {
        problem = null;
        if (Directory.Exists(path))
        {
            problem = $"{path} is a folder, not a recording";
            return null;
        }
        var read = Task.Run(() =>
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return BoundedRead.ReadToEnd(stream, RecordingLimits.MaxFileBytes);
        });
        try
        {
            if (!read.Wait(ReadLimit))
            {
                problem = $"{path} could not be read within {ReadLimit.TotalSeconds:0} s";
                return null;
            }
            if (read.Result == null)
            {
                problem = $"{path} is larger than a recording can be ({RecordingLimits.MaxFileBytes / 1024} KB)";
            }
            return read.Result;
        }
        catch (AggregateException e) when (e.InnerException is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"{path} cannot be read: {e.InnerException.Message}";
            return null;
        }
    }
}
