/*
 * Turns server happenings into log events through static partial methods, whose bodies the logging
 * source generator writes from the LoggerMessage attributes. A caller passes its ILogger and the
 * values; the generator matches a placeholder to a parameter by name, ignoring case, so renaming
 * one means renaming the other. The event ids run from 1 to 21 without repeats, and a new event
 * needs an unused one to stay distinguishable. The methods share no state here. Strings are passed
 * on as given, so keeping secrets out of them is up to the caller.
 */
namespace Korvale.Server;

/// <summary>
/// The server's log lines, as structured events (the console writes them as JSON, one object a
/// line, every value escaped). They name players and runs by id only: no token, no
/// Authorization header, no player name and no recording bytes are ever logged.
/// </summary>
public sealed partial class ServerLog
{
    /// <summary>
    /// The private constructor bars outside code from making instances, yet the class can still be
    /// a type argument, as in ILogger&lt;ServerLog&gt;, which C# forbids for a static class.
    /// </summary>
    private ServerLog()
    {
    }

    /// <summary>
    /// The database text must already be free of a password; StoreSetup.Describe builds a text for
    /// this purpose.
    /// </summary>
    [LoggerMessage(1, LogLevel.Information, "korvale server {Version} listening on {Listen}; database {Database}; {Workers} verification workers, queue limit {QueueLimit}")]
    public static partial void Starting(ILogger logger, string version, string listen, string database, int workers, int queueLimit);

    [LoggerMessage(2, LogLevel.Information, "{Count} queued runs from before the start are queued again")]
    public static partial void Requeued(ILogger logger, int count);

    [LoggerMessage(3, LogLevel.Information, "player {PlayerId} registered")]
    public static partial void PlayerRegistered(ILogger logger, string playerId);

    [LoggerMessage(4, LogLevel.Information, "run {RunId} started by {PlayerId}")]
    public static partial void RunStarted(ILogger logger, string runId, string playerId);

    [LoggerMessage(5, LogLevel.Information, "run {RunId} submitted ({Bytes} bytes, {Frames} frames)")]
    public static partial void RunSubmitted(ILogger logger, string runId, int bytes, int frames);

    /// <summary>
    /// The times come in two units: game time in seconds, wall and CPU time in milliseconds.
    /// </summary>
    [LoggerMessage(6, LogLevel.Information, "run {RunId} of {PlayerId} accepted with score {Score}: {Frames} frames, {GameSeconds} game s, replay {WallMs} ms wall, {CpuMs} ms CPU")]
    public static partial void RunAccepted(ILogger logger, string runId, string playerId, int score, int frames, double gameSeconds, long wallMs, double cpuMs);

    [LoggerMessage(7, LogLevel.Information, "run {RunId} of {PlayerId} rejected: {Reason} ({Detail})")]
    public static partial void RunRejected(ILogger logger, string runId, string playerId, string reason, string detail);

    [LoggerMessage(8, LogLevel.Information, "verification worker {Worker} started (process {Pid})")]
    public static partial void WorkerStarted(ILogger logger, int worker, int pid);

    [LoggerMessage(9, LogLevel.Warning, "verification worker {Worker} killed: {Why}")]
    public static partial void WorkerReplaced(ILogger logger, int worker, string why);

    /// <summary>
    /// At Debug level, these lines are dropped when the minimum level is Information.
    /// </summary>
    [LoggerMessage(10, LogLevel.Debug, "verification worker {Worker}: {Line}")]
    public static partial void WorkerSaid(ILogger logger, int worker, string line);

    [LoggerMessage(11, LogLevel.Information, "stopping: {InFlight} verifications still running after the grace period stay queued for the next start")]
    public static partial void LeftQueued(ILogger logger, int inFlight);

    /// <summary>
    /// The exception has no placeholder: the generator hands it to the logger separately, so the
    /// message text varies only by run id.
    /// </summary>
    [LoggerMessage(12, LogLevel.Error, "verifying run {RunId} failed; it stays queued")]
    public static partial void VerifyFailed(ILogger logger, string runId, Exception exception);

    [LoggerMessage(13, LogLevel.Error, "request failed")]
    public static partial void RequestFailed(ILogger logger, Exception exception);

    /// <summary>
    /// Counts the verifications being waited for, while LeftQueued counts those that outlast the
    /// wait: 3 here and 1 there means two ended within the grace period.
    /// </summary>
    [LoggerMessage(14, LogLevel.Information, "stopped taking new verifications; waiting for {InFlight} in flight")]
    public static partial void Stopping(ILogger logger, int inFlight);

    [LoggerMessage(15, LogLevel.Information, "gave back the leases of {Count} runs left queued, for other processes to verify")]
    public static partial void LeasesReleased(ILogger logger, int count);

    /// <summary>
    /// The failure is text rather than an exception, so the event carries no stack trace.
    /// </summary>
    [LoggerMessage(16, LogLevel.Warning, "{What} failed: {Failure}")]
    public static partial void StoreFailed(ILogger logger, string what, string failure);

    [LoggerMessage(17, LogLevel.Information, "ranks: {Mode}")]
    public static partial void RankMode(ILogger logger, string mode);

    [LoggerMessage(18, LogLevel.Information, "rank index of season {Season} rebuilt from the store: {Entries} entries in {WallMs} ms")]
    public static partial void RankIndexRebuilt(ILogger logger, int season, long entries, long wallMs);

    [LoggerMessage(19, LogLevel.Information, "korvale verification worker {Version}: {Workers} replays at once from the shared queue of {Database}; health on {Listen}")]
    public static partial void WorkerRole(ILogger logger, string version, int workers, string database, string listen);

    [LoggerMessage(20, LogLevel.Information, "daily reference of day {Day}: {Score} points, computed in {WallMs} ms")]
    public static partial void DailyReference(ILogger logger, int day, int score, long wallMs);

    [LoggerMessage(21, LogLevel.Warning, "daily reference of day {Day} not computed: {Why}")]
    public static partial void DailyReferenceFailed(ILogger logger, int day, string why);
}
