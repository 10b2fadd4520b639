using Korvale.Recording;
using Korvale.Recording.Codec;
using Korvale.Server.Http;
using Korvale.Server.Options;
using Korvale.Server.Players;
using Korvale.Server.Storage;
using Korvale.Server.Verification;

namespace Korvale.Server.Runs;

/// <summary>
/// What a submission's recording is checked for in the request itself, cheaply and without
/// decoding its body: a recording's header, the whole file and nothing after it, and counts
/// within the server's limits (which bound what a worker's decoding can cost). Anything else
/// waits for a worker.
/// </summary>
public static class RecordingIntake
{
    public static (RecordingHeader? Header, IResult? Error) Inspect(byte[] bytes, ServerOptions options)
    {
        RecordingHeader header;
        try
        {
            header = RecordingCodec.ReadHeader(bytes);
        }
        catch (RecordingFormatException e)
        {
            return (null, ApiErrors.BadRequest("bad-recording", e.Message));
        }
        long whole = (long)header.Length + header.StoredBodyLength;
        if (bytes.Length != whole)
        {
            return (null, ApiErrors.BadRequest("bad-recording", bytes.Length < whole
                ? $"the recording is truncated: {bytes.Length} bytes of {whole}"
                : $"the recording has {bytes.Length - whole} bytes after its end"));
        }
        if (header.FrameCount > options.MaxRunFrames || header.PointerCount > 2L * header.FrameCount + 16)
        {
            return (null, ApiErrors.Of(StatusCodes.Status413PayloadTooLarge, "run-too-long",
                $"the server verifies runs of at most {options.MaxRunFrames} frames and two pointer events a frame"));
        }
        return (header, null);
    }

    /// <summary>The common part of a submission that carries its recording as the body: the
    /// player signed in, the body read within the limit, its header inspected, and the
    /// recording of the build this server verifies.</summary>
    public static async Task<(PlayerRecord? Player, byte[]? Bytes, RecordingHeader? Header, IResult? Error)> ReadAsync(
        HttpContext context, ILeaderboardStore store, PlayerLimiter limiter, ServerOptions options)
    {
        var (player, error) = await PlayerAuth.AuthenticateAsync(context, store, limiter);
        if (error != null)
        {
            return (null, null, null, error);
        }
        var (bytes, bad) = await RequestBody.ReadAsync(context.Request, RequestBody.RecordingType, options.MaxRecordingBytes, context.RequestAborted);
        if (bad != null)
        {
            return (null, null, null, bad);
        }
        var (header, refused) = Inspect(bytes!, options);
        if (refused != null)
        {
            return (null, null, null, refused);
        }
        if (header!.GameVersion != GameBuild.Version)
        {
            return (null, null, null, ApiErrors.Conflict(Reasons.Version, $"this server verifies game build {GameBuild.Version}; the recording is of another"));
        }
        return (player, bytes, header, null);
    }
}
