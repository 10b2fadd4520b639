using System.Diagnostics;
using Korvale.Demo;
using Korvale.Engine;
using SkiaSharp;

namespace Korvale.Desktop.Diagnostics;

/// <summary>
/// Takes a demo session's memory samples: the live managed heap after a full collection (the
/// collections it forces are counted apart, so the report leaves them out), the resident set,
/// the C heap, and in a window what SkiaSharp's caches and the renderer hold. Without
/// <paramref name="fullCollection"/> the heap figure is the managed heap as it stands, garbage
/// included, and nothing is collected: a forced full collection also restarts the runtime's
/// allocation budgets, so the counts would no longer be those the session makes on its own.
/// </summary>
internal sealed class MemorySampler(Func<DemoReport.RendererMemory>? renderer, bool fullCollection)
{
    private readonly Process _process = Process.GetCurrentProcess();
    private readonly int[] _induced = new int[3];

    /// <summary>Collections of each generation the samples forced.</summary>
    public int Induced(int generation) => _induced[generation];

    public DemoReport.MemorySample Take(World world, double wallSeconds)
    {
        int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
        long live = GC.GetTotalMemory(forceFullCollection: fullCollection);
        _induced[0] += GC.CollectionCount(0) - c0;
        _induced[1] += GC.CollectionCount(1) - c1;
        _induced[2] += GC.CollectionCount(2) - c2;
        _process.Refresh();
        var native = NativeHeap.Read();
        return new DemoReport.MemorySample(Math.Round(world.Time.time, 3), live, _process.WorkingSet64)
        {
            WallSeconds = Math.Round(wallSeconds, 3),
            NativeHeapBytes = native?.InUse,
            NativeHeapFreeBytes = native?.Free,
            SkiaCacheBytes = renderer == null ? null : SKGraphics.GetResourceCacheTotalBytesUsed() + SKGraphics.GetFontCacheUsed(),
            Renderer = renderer?.Invoke(),
        };
    }

    /// <summary>The process's peak resident set so far.</summary>
    public long PeakWorkingSet()
    {
        _process.Refresh();
        return _process.PeakWorkingSet64;
    }
}
