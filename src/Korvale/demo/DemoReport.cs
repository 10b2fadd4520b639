using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Korvale.Demo;

/// <summary>What a demo session measured, headless or in a window; written as JSON with
/// camel-case keys ("gen2Collections"), which scripts read. Values a session cannot know (what
/// the renderer holds, headless) are left out.</summary>
public sealed class DemoReport
{
    /// <summary>The report's JSON form, for the writer and for every reader.</summary>
    public static JsonTypeInfo<DemoReport> Json => DemoReportJson.Default.DemoReport;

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
    /// the collection counts leave out), the working set (the resident memory), the C heap in use
    /// where the C library tells it, and in a window what the renderer holds.</summary>
    public List<MemorySample> Memory { get; set; } = new();

    public sealed record MemorySample(double GameSeconds, long ManagedHeapBytes, long WorkingSetBytes)
    {
        public double WallSeconds { get; init; }

        /// <summary>Bytes allocated from the C heap and not freed (every native library's
        /// malloc: the GL driver, raylib, SkiaSharp, SQLite); null where unknown.</summary>
        public long? NativeHeapBytes { get; init; }

        /// <summary>Free bytes the C heap keeps for later allocations (they may stay resident).</summary>
        public long? NativeHeapFreeBytes { get; init; }

        /// <summary>What SkiaSharp's caches hold (its resources and glyphs) for the painting of
        /// the art; null headless, which paints nothing.</summary>
        public long? SkiaCacheBytes { get; init; }

        /// <summary>Textures and font atlases the window's renderer holds; null headless.</summary>
        public RendererMemory? Renderer { get; init; }
    }

    /// <summary>The renderer's textures: sprites (with their mipmaps) and font atlases, counted
    /// and in bytes as uploaded.</summary>
    public sealed record RendererMemory(int Textures, long TextureBytes, int Fonts, long FontBytes);

    [JsonIgnore]
    public double FramesPerSecond => WallSeconds > 0 ? Frames / WallSeconds : 0;
}
