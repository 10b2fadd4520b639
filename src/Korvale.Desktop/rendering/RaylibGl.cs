using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// A GL call raylib does not offer, made through the function raylib itself loaded for its
/// context: raylib keeps each GL function's address in an exported variable, read here once.
/// Where the variable is missing, <see cref="Submit"/> does nothing.
/// </summary>
public static unsafe class RaylibGl
{
    private static delegate* unmanaged<void> _flush;
    private static bool _looked;

    /// <summary>Whether raylib's glFlush was found (false: <see cref="Submit"/> does nothing).</summary>
    public static bool CanSubmit
    {
        get
        {
            Look();
            return _flush != null;
        }
    }

    /// <summary>Hands the commands sent so far to the driver to start on, without waiting for
    /// them (glFlush; call after drawing raylib's batch).</summary>
    public static void Submit()
    {
        Look();
        if (_flush != null)
        {
            _flush();
        }
    }

    private static void Look()
    {
        if (_looked)
        {
            return;
        }
        _looked = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib))
        {
            return;
        }
        _flush = (delegate* unmanaged<void>)Find(raylib, "glad_glFlush");
    }

    private static nint Find(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var slot) ? *(nint*)slot : 0;
}
