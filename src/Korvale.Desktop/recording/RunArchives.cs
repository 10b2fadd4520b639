using System.Threading.Channels;
using Korvale.Platform;
using Korvale.Recording;
using Korvale.Recording.Codec;

namespace Korvale.Desktop.Recording;

/// <summary>
/// Keeps each finished run's recording in every sink, off the game's thread: encoding a long run
/// takes a good part of a second, which would stall the game over. Recordings are kept one at a
/// time in the order the runs ended; each sink's line goes to the log (which takes lines from any
/// thread). Disposing
/// waits for what is queued (bounded), so quitting right after a game over keeps its run.
/// </summary>
public sealed class RunArchives : IRunArchive, IDisposable
{
    /// <summary>How long quitting waits for recordings still being kept.</summary>
    public static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(10);

    private readonly IReadOnlyList<IRecordingSink> _sinks;
    private readonly Action<string> _log;
    private readonly Channel<RunRecording> _queue = Channel.CreateUnbounded<RunRecording>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _worker;

    public RunArchives(Action<string> log, IReadOnlyList<IRecordingSink> sinks)
    {
        _log = log;
        _sinks = sinks;
        _worker = sinks.Count == 0 ? Task.CompletedTask : Task.Run(WorkAsync);
    }

    /// <summary>Queues the recording, held, and lets it go once every sink has kept it.</summary>
    public void Keep(RunRecording recording)
    {
        if (_sinks.Count == 0 || !_queue.Writer.TryWrite(recording))
        {
            recording.Release();
        }
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        if (!_worker.Wait(DrainLimit))
        {
            Console.Error.WriteLine($"korvale: recordings were still being kept after {DrainLimit.TotalSeconds:0} s; the last runs may not be kept");
        }
    }

    private async Task WorkAsync()
    {
        await foreach (var recording in _queue.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                KeepInSinks(recording);
            }
            finally
            {
                recording.Release();
            }
        }
    }

    private void KeepInSinks(RunRecording recording)
    {
        EncodedRecording encoded;
        try
        {
            encoded = RecordingCodec.EncodeUnmanaged(recording);
        }
        catch (ArgumentException e)
        {
            Say($"recording: the run cannot be encoded: {e.Message}");
            return;
        }
        using (encoded)
        {
            foreach (var sink in _sinks)
            {
                try
                {
                    Say(sink.Keep(recording, encoded.Bytes));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    Say($"recording: {sink.GetType().Name} could not keep the run: {e.Message}");
                }
            }
        }
    }

    private void Say(string? line)
    {
        if (line != null)
        {
            _log(line);
        }
    }
}
