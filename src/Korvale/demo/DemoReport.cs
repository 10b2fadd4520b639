using System.Text.Json.Serialization;

namespace Korvale.Demo;

/// <summary>What a headless demo session measured; written as JSON.</summary>
public sealed class DemoReport
{
    public long frames { get; set; }
    public double gameSeconds { get; set; }
    public double wallSeconds { get; set; }
    public int runs { get; set; }
    public int crashes { get; set; }
    public int revives { get; set; }
    public int gameOvers { get; set; }
    public int bestScore { get; set; }
    public float maxPathSpeed { get; set; }
    public int piecesMin { get; set; }
    public int piecesMax { get; set; }
    public long allocatedBytes { get; set; }
    public int gen0Collections { get; set; }
    public int gen1Collections { get; set; }
    public int gen2Collections { get; set; }
    public long peakWorkingSetBytes { get; set; }
    public int errors { get; set; }
    public List<string> errorLines { get; set; } = new();

    /// <summary>One sample per game minute: the live managed heap (after a full collection, which
    /// the collection counts leave out) and the working set.</summary>
    public List<MemorySample> memory { get; set; } = new();

    public sealed record MemorySample(double gameSeconds, long managedHeapBytes, long workingSetBytes);

    [JsonIgnore]
    public double FramesPerSecond => wallSeconds > 0 ? frames / wallSeconds : 0;
}
