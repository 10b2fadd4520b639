using System.Runtime.InteropServices;

namespace Korvale.Desktop.Diagnostics;

/// <summary>
/// What the C heap holds, as glibc's <c>mallinfo2</c> tells it, summed over its arenas: the
/// bytes allocated and not freed, and the free bytes it keeps mapped for later allocations.
/// Every native library in the process allocates there (the GL driver, raylib, SkiaSharp,
/// SQLite); the managed heap does not. Elsewhere than on glibc it is unknown.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Bytes in use and bytes kept free, or null when the C library does not say.</summary>
    public static (long InUse, long Free)? Read()
    {
        if (_unavailable)
        {
            return null;
        }
        try
        {
            var m = MallInfo2();
            return ((long)(m.Uordblks + m.Hblkhd), (long)m.Fordblks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc, or one older than 2.33.
            _unavailable = true;
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Info
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial Info MallInfo2();
}
