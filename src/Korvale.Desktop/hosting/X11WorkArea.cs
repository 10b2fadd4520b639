using System.Runtime.InteropServices;

namespace Korvale.Desktop;

/// <summary>
/// The desktop's work area under X: the part the window manager leaves free of panels and
/// docks, as it publishes it on the root window (<c>_NET_WORKAREA</c>, for the current
/// <c>_NET_CURRENT_DESKTOP</c>). Null where there is none (no window manager, not X).
/// </summary>
public static unsafe partial class X11WorkArea
{
    private const nint AnyPropertyType = 0;
    private const int Success = 0;

    /// <summary>Reads the work area; null when none is published. A failure to reach X is one log line.</summary>
    public static ScreenArea? Query(Action<string> log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0)
            {
                log("window: no X connection to read the work area; the whole monitor is used");
                return null;
            }
            try
            {
                nint root = XDefaultRootWindow(display);
                var areas = ReadLongs(display, root, "_NET_WORKAREA");
                if (areas == null || areas.Length < 4)
                {
                    return null;
                }
                var desktop = ReadLongs(display, root, "_NET_CURRENT_DESKTOP");
                long index = desktop is { Length: > 0 } && desktop[0] >= 0 && (desktop[0] + 1) * 4 <= areas.Length ? desktop[0] : 0;
                int i = (int)index * 4;
                return new ScreenArea((int)areas[i], (int)areas[i + 1], (int)areas[i + 2], (int)areas[i + 3]);
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log($"window: cannot read the work area ({e.GetType().Name}: {e.Message}); the whole monitor is used");
            return null;
        }
    }

    /// <summary>A property of 32-bit items (which Xlib hands over as C longs), or null.</summary>
    private static long[]? ReadLongs(nint display, nint window, string name)
    {
        nint atom = XInternAtom(display, name, 1);
        if (atom == 0)
        {
            return null;
        }
        int status = XGetWindowProperty(display, window, atom, 0, 64, 0, AnyPropertyType,
            out _, out int format, out nuint count, out _, out nint data);
        try
        {
            if (status != Success || data == 0 || format != 32)
            {
                return null;
            }
            var values = new long[(int)count];
            var items = (nint*)data;
            for (int k = 0; k < values.Length; k++)
            {
                values[k] = items[k];
            }
            return values;
        }
        finally
        {
            if (data != 0)
            {
                _ = XFree(data);
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint requestedType, out nint actualType, out int actualFormat, out nuint itemCount, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
