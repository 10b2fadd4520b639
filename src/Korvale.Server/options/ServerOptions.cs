namespace Korvale.Server.Options;

/// <summary>
/// The server's settings: where it listens and keeps its data, how many replays it runs at once
/// and how much work it accepts. Each has a command-line option and an environment variable
/// (<see cref="OptionsParser"/>); the defaults serve http://localhost:5080 with an SQLite file
/// in the user's data folder.
/// </summary>
public sealed class ServerOptions
{
    public const int KiB = 1024;

    /// <summary>The address (or several, separated by ';') Kestrel listens on.</summary>
    public string Listen { get; set; } = "http://localhost:5080";

    /// <summary>The folder of the database and anything else the server keeps.</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>The SQLite database file; empty means <c>leaderboard.db</c> in
    /// <see cref="DataDir"/>.</summary>
    public string Database { get; set; } = "";

    /// <summary>Replays run at once, each in a worker process of its own.</summary>
    public int Workers { get; set; } = 2;

    /// <summary>Submitted runs that may wait for a worker; past it a submission gets 503.</summary>
    public int QueueLimit { get; set; } = 64;

    /// <summary>The largest recording a submission may carry.</summary>
    public int MaxRecordingBytes { get; set; } = 256 * KiB;

    /// <summary>The most frames a submitted run may have (an hour and a half at 240 frames/s,
    /// six hours at 60).</summary>
    public int MaxRunFrames { get; set; } = 1_296_000;

    /// <summary>Wall seconds one replay may take before its worker is killed and the run is
    /// rejected.</summary>
    public double VerifyTimeoutSeconds { get; set; } = 30;

    /// <summary>Requests per minute from one address, over all endpoints.</summary>
    public int AddressRequestsPerMinute { get; set; } = 600;

    /// <summary>Requests per minute of one signed-in player.</summary>
    public int PlayerRequestsPerMinute { get; set; } = 240;

    /// <summary>Registrations per hour from one address.</summary>
    public int RegistrationsPerHour { get; set; } = 20;

    /// <summary>Wall seconds a stopping server waits for replays in flight; those still running
    /// then are left queued and verified after the next start.</summary>
    public double ShutdownGraceSeconds { get; set; } = 10;

    public string DatabasePath => Database.Length > 0 ? Database : Path.Combine(DataDir, "leaderboard.db");

    /// <summary>The per-user data folder (<c>~/.local/share/korvale-server</c> on Linux).</summary>
    public static string DefaultDataDir()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(root.Length > 0 ? root : Path.GetTempPath(), "korvale-server");
    }

    /// <summary>Null when every value is usable, else what is wrong, in one line.</summary>
    public string? Problem()
    {
        if (Workers is < 1 or > 64)
        {
            return "--workers must be 1 to 64";
        }
        if (QueueLimit is < 1 or > 100_000)
        {
            return "--queue-limit must be 1 to 100000";
        }
        if (MaxRecordingBytes is < KiB or > Recording.Codec.RecordingLimits.MaxFileBytes)
        {
            return $"--max-recording-bytes must be {KiB} to {Recording.Codec.RecordingLimits.MaxFileBytes}";
        }
        if (MaxRunFrames is < 60 or > Recording.Codec.RecordingLimits.MaxFrames)
        {
            return $"--max-run-frames must be 60 to {Recording.Codec.RecordingLimits.MaxFrames}";
        }
        if (!(VerifyTimeoutSeconds is >= 0.001 and <= 3600))
        {
            return "--verify-timeout must be 0.001 to 3600 seconds";
        }
        if (AddressRequestsPerMinute < 1 || PlayerRequestsPerMinute < 1 || RegistrationsPerHour < 1)
        {
            return "rate limits must be at least 1";
        }
        if (!(ShutdownGraceSeconds is >= 0 and <= 600))
        {
            return "--shutdown-grace must be 0 to 600 seconds";
        }
        if (string.IsNullOrWhiteSpace(Listen))
        {
            return "--listen needs an address";
        }
        return null;
    }
}
