using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// Hands the GL commands queued so far to the driver to start on (glFlush), without waiting for
/// them. raylib loads its GL functions itself and keeps each one's address in an exported
/// variable; this reads glFlush's from there, so it is the same function raylib's context uses.
/// Where that variable is missing, <see cref="Submit"/> does nothing.
/// </summary>
public static unsafe class GlSubmit
{
    private static delegate* unmanaged<void> _flush;
    private static bool _looked;

    /// <summary>Starts the driver on what raylib has sent it (call after drawing raylib's batch).</summary>
    public static void Submit()
    {
        if (!_looked)
        {
            _looked = true;
            _flush = Find();
        }
        if (_flush != null)
        {
            _flush();
        }
    }

    private static delegate* unmanaged<void> Find()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            || !NativeLibrary.TryGetExport(raylib, "glad_glFlush", out var slot))
        {
            return null;
        }
        return (delegate* unmanaged<void>)*(nint*)slot;
    }
}
