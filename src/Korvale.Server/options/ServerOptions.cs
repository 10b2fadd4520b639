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

    /// <summary>An Npgsql connection string (<c>Host=db.korvale.example;Username=korvale;Password=…;
    /// Database=korvale</c>): the store is then that PostgreSQL database, shared by every instance
    /// given it, instead of the SQLite file. Its password is never logged.</summary>
    public string Postgres { get; set; } = "";

    /// <summary>A StackExchange.Redis configuration (<c>cache.korvale.example:6379</c>, options
    /// after commas): ranks then come from sorted sets there, rebuilt from PostgreSQL when they
    /// are lost. Needs <see cref="Postgres"/>.</summary>
    public string Redis { get; set; } = "";

    /// <summary>The start of every key the server writes in Redis, so that several boards can
    /// share one Redis.</summary>
    public string RedisPrefix { get; set; } = "korvale:";

    /// <summary><c>server</c> (the API and, with <see cref="Workers"/> above 0, verification) or
    /// <c>worker</c> (verification of the shared queue only, with /health).</summary>
    public string Role { get; set; } = Roles.Server;

    /// <summary>Seconds a process holds a queued run of the shared store without deciding it
    /// before any other process may take it (PostgreSQL only); longer than a replay may take.</summary>
    public double LeaseSeconds { get; set; } = 120;

    /// <summary>Replays run at once, each in a worker process of its own. 0 (PostgreSQL only):
    /// this instance verifies nothing, and leaves the shared queue to others.</summary>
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

    public bool Shared => Postgres.Length > 0;

    /// <summary>The per-user data folder (<c>~/.local/share/korvale-server</c> on Linux).</summary>
    public static string DefaultDataDir()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(root.Length > 0 ? root : Path.GetTempPath(), "korvale-server");
    }

    private static bool IsConnectionString(string text)
    {
        try
        {
            _ = new Npgsql.NpgsqlConnectionStringBuilder(text);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Null when every value is usable, else what is wrong, in one line.</summary>
    public string? Problem()
    {
        if (Workers is < 0 or > 64 || (Workers == 0 && (!Shared || Role == Roles.Worker)))
        {
            return "--workers must be 1 to 64 (0 for a server instance on PostgreSQL, whose queue others verify)";
        }
        if (Role is not (Roles.Server or Roles.Worker))
        {
            return "--role is server or worker";
        }
        if (Role == Roles.Worker && !Shared)
        {
            return "--role worker needs --postgres: a worker verifies the queue of a shared store";
        }
        if (Redis.Length > 0 && !Shared)
        {
            return "--redis needs --postgres: the rank index is rebuilt from it";
        }
        if (Shared && !IsConnectionString(Postgres))
        {
            return "--postgres is not an Npgsql connection string";
        }
        if (RedisPrefix.Length is < 1 or > 64)
        {
            return "--redis-prefix must be 1 to 64 characters";
        }
        if (!(LeaseSeconds is >= 1 and <= 86_400) || LeaseSeconds <= VerifyTimeoutSeconds)
        {
            return "--lease must be 1 to 86400 seconds and longer than --verify-timeout";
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
