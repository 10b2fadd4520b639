/*
 * Fills a ServerOptions through one table of option names and setters, used for both sources.
 * Parse starts from the defaults, applies the environment, then the arguments from left to right,
 * so a later value replaces an earlier one. Apply runs a setter and turns a failed number parse
 * into an OptionsException naming the source. ServerOptions.Problem then checks ranges and
 * combinations.
 */
using System.Globalization;

namespace Korvale.Server.Options;

/// <summary>
/// Reads <see cref="ServerOptions"/> from the environment (<c>KORVALE_SERVER_WORKERS=4</c>) and
/// then the command line (<c>--workers 4</c> or <c>--workers=4</c>), which wins. An unknown
/// option or a value that does not parse is an error naming it.
/// </summary>
public static class OptionsParser
{
    public const string EnvironmentPrefix = "KORVALE_SERVER_";

    /// <summary>
    /// A new option needs a row here; its environment key and its entry in Names follow from the
    /// name.
    /// </summary>
    private static readonly (string Name, Action<ServerOptions, string> Set)[] Table =
    [
        ("listen", (o, v) => o.Listen = v),
        ("data-dir", (o, v) => o.DataDir = v),
        ("database", (o, v) => o.Database = v),
        ("postgres", (o, v) => o.Postgres = v),
        ("redis", (o, v) => o.Redis = v),
        ("redis-prefix", (o, v) => o.RedisPrefix = v),
        ("role", (o, v) => o.Role = v),
        ("lease", (o, v) => o.LeaseSeconds = Number(v)),
        ("workers", (o, v) => o.Workers = Int(v)),
        ("queue-limit", (o, v) => o.QueueLimit = Int(v)),
        ("max-recording-bytes", (o, v) => o.MaxRecordingBytes = Int(v)),
        ("max-run-frames", (o, v) => o.MaxRunFrames = Int(v)),
        ("verify-timeout", (o, v) => o.VerifyTimeoutSeconds = Number(v)),
        ("rate-address", (o, v) => o.AddressRequestsPerMinute = Int(v)),
        ("rate-player", (o, v) => o.PlayerRequestsPerMinute = Int(v)),
        ("rate-register", (o, v) => o.RegistrationsPerHour = Int(v)),
        ("shutdown-grace", (o, v) => o.ShutdownGraceSeconds = Number(v)),
    ];

    /// <summary>The option names, for the help text.</summary>
    public static IEnumerable<string> Names => Table.Select(t => "--" + t.Name);

    public static ServerOptions Parse(IReadOnlyList<string> args, IReadOnlyDictionary<string, string> environment)
    {
        var options = new ServerOptions();
        foreach (var (name, set) in Table)
        {
            // For example, max-run-frames becomes KORVALE_SERVER_MAX_RUN_FRAMES.
            string key = EnvironmentPrefix + name.Replace('-', '_').ToUpperInvariant();
            // An empty variable counts as unset. On the command line an empty value is applied, so
            // --redis= clears a Redis setting from the environment.
            if (environment.TryGetValue(key, out string? value) && value.Length > 0)
            {
                Apply(options, set, key, value);
            }
        }
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                throw new OptionsException($"unexpected argument '{arg}'");
            }
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Only the first equals sign splits, so a connection string keeps its own. In
            // --workers=4 it is at index 9, giving the name workers and the value 4.
            string name = eq > 0 ? arg[2..eq] : arg[2..];
            // The rows are value tuples, so a failed search yields a default row whose Set is
            // null.
            var entry = Array.Find(Table, t => t.Name == name);
            if (entry.Set == null)
            {
                throw new OptionsException($"unknown option '--{name}'");
            }
            // The separate form also consumes the next argument, whatever it starts with.
            string? value = eq > 0 ? arg[(eq + 1)..] : i + 1 < args.Count ? args[++i] : null;
            if (value == null)
            {
                throw new OptionsException($"--{name} needs a value");
            }
            Apply(options, entry.Set, "--" + name, value);
        }
        // Checked after both sources are merged, because rules span options: --redis may come from
        // one source and the --postgres it needs from the other.
        string? problem = options.Problem();
        return problem == null ? options : throw new OptionsException(problem);
    }

    /// <summary>The process's environment variables as a dictionary.</summary>
    public static Dictionary<string, string> ProcessEnvironment()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            if (e.Key is string k && e.Value is string v)
            {
                result[k] = v;
            }
        }
        return result;
    }

    private static void Apply(ServerOptions options, Action<ServerOptions, string> set, string source, string value)
    {
        try
        {
            set(options, value);
        }
        catch (FormatException)
        {
            throw new OptionsException($"{source}: '{value}' is not a number");
        }
        catch (OverflowException)
        {
            throw new OptionsException($"{source}: '{value}' is out of range");
        }
    }

    /// <summary>
    /// An entry of 4.5 raises FormatException and 3000000000 raises OverflowException, which Apply
    /// reports differently.
    /// </summary>
    private static int Int(string v) => int.Parse(v, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// The text NaN parses without error; the negated range checks in Problem reject it, which a
    /// plain "below or above" test would not.
    /// </summary>
    private static double Number(string v) => double.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture);
}
