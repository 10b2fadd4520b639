using Korvale.Desktop.Services.RemoteConfig;
using Korvale.Desktop.Tests.Support;
using Korvale.Platform;

namespace Korvale.Desktop.Tests.Services;

/// <summary>
/// A settings path that is a named pipe: nobody writing to it must not stop the frames, and the
/// time limit ends the fetch with one line; a pipe that is written (a shell's <c>&lt;(...)</c>)
/// is read like a file.
/// </summary>
public sealed class RemoteSettingsPipeTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(0.5);

    private readonly ServiceWorld _w = new();

    public void Dispose() => _w.Dispose();

    private struct Attributes { }

    /// <summary>Fetches and steps frames, on a thread that a blocking fetch cannot hang the run
    /// with, until the notification came; returns the responses and the frames stepped before it.</summary>
    private (List<ConfigResponse> Responses, long FramesBefore) FetchWhileFramesRun(RemoteSettings settings, Fifo fifo)
    {
        var responses = new List<ConfigResponse>();
        settings.FetchCompleted += responses.Add;
        long framesBefore = -1;
        bool ended = OwnThread.Run(timeUp =>
        {
            long start = _w.World.Time.frameCount;
            settings.FetchConfigs(new Attributes(), new Attributes());
            _w.StepUntil(() => responses.Count > 0 || timeUp.IsCancellationRequested);
            framesBefore = _w.World.Time.frameCount - start - 1;
            _w.Frames(2);
        }, TimeSpan.FromSeconds(15), fifo.Release);
        settings.FetchCompleted -= responses.Add;
        Assert.True(ended, "the fetch blocked the frames");
        return (responses, framesBefore);
    }

    [FifoFact]
    public void A_pipe_nobody_writes_does_not_stop_the_frames_and_the_limit_ends_the_fetch_with_one_line()
    {
        using var fifo = new Fifo(_w.Folder);
        var settings = new RemoteSettings(_w.World, fifo.Path, offline: false, timeout: Limit);

        var (responses, framesBefore) = FetchWhileFramesRun(settings, fifo);

        var response = Assert.Single(responses);
        Assert.False(response.Succeeded);
        Assert.True(framesBefore >= 10, $"only {framesBefore} frames ran while the pipe kept the fetch waiting");
        Assert.Equal(
            $"remote settings: {fifo.Path} did not answer within 0.5 s; every setting reads as its default",
            Assert.Single(SettingsFetch.Lines(_w)));
    }

    [FifoFact]
    public void A_fetch_while_an_earlier_read_is_still_blocked_completes_with_one_line()
    {
        using var fifo = new Fifo(_w.Folder);
        var settings = new RemoteSettings(_w.World, fifo.Path, offline: false, timeout: Limit);
        FetchWhileFramesRun(settings, fifo);

        var (responses, _) = FetchWhileFramesRun(settings, fifo);

        Assert.False(Assert.Single(responses).Succeeded);
        string[] lines = SettingsFetch.Lines(_w);
        Assert.Equal(2, lines.Length);
        Assert.Equal($"remote settings: an earlier read of {fifo.Path} has not ended; every setting reads as its default", lines[1]);
    }

    [FifoFact]
    public void A_pipe_that_is_written_is_read()
    {
        using var fifo = new Fifo(_w.Folder);
        var writer = fifo.WriteWhenRead("{\"ApkVersion\": 2.5}");
        var settings = new RemoteSettings(_w.World, fifo.Path, offline: false, timeout: TimeSpan.FromSeconds(5));

        var (responses, _) = FetchWhileFramesRun(settings, fifo);

        Assert.True(writer.Join(TimeSpan.FromSeconds(5)));
        Assert.True(Assert.Single(responses).Succeeded);
        Assert.Equal(2.5f, settings.GetFloat(RemoteSettings.VersionKey, 0f));
    }
}
