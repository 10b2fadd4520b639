using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvale.Demo;

/// <summary>What a headless demo session measured; written as JSON with camel-case keys
/// ("gen2Collections"), which scripts read.</summary>
public sealed class DemoReport
{
    /// <summary>The report's JSON form, for the writer and for every reader.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new(JsonSerializerDefaults.Web) { WriteIndented = true };

    public long Frames { get; set; }
    public double GameSeconds { get; set; }
    public double WallSeconds { get; set; }
    public int Runs { get; set; }
    public int Crashes { get; set; }
    public int Revives { get; set; }
    public int GameOvers { get; set; }
    public int BestScore { get; set; }
    public float MaxPathSpeed { get; set; }
    public int PiecesMin { get; set; }
    public int PiecesMax { get; set; }
    public long AllocatedBytes { get; set; }
    public int Gen0Collections { get; set; }
    public int Gen1Collections { get; set; }
    public int Gen2Collections { get; set; }
    public long PeakWorkingSetBytes { get; set; }
    public int Errors { get; set; }
    public List<string> ErrorLines { get; set; } = new();

    /// <summary>One sample per game minute: the live managed heap (after a full collection, which
    /// the collection counts leave out) and the working set.</summary>
    public List<MemorySample> Memory { get; set; } = new();

    public sealed record MemorySample(double GameSeconds, long ManagedHeapBytes, long WorkingSetBytes);

    [JsonIgnore]
    public double FramesPerSecond => WallSeconds > 0 ? Frames / WallSeconds : 0;
}
