using System.Globalization;
using System.Runtime.InteropServices;

namespace Korvale.Desktop.Tests.Support;

/// <summary>A second X client with one small window of its own (through libX11, which every X
/// desktop and Xvfb session has): something else on the screen that can take the focus.</summary>
public sealed partial class OtherXWindow : IDisposable
{
    private readonly nint _display;
    private readonly nuint _window;

    /// <param name="display">The X display's name (":5"); null for DISPLAY's.</param>
    public OtherXWindow(string title, string? display = null)
    {
        _display = XOpenDisplay(display);
        if (_display == 0)
        {
            throw new InvalidOperationException("XOpenDisplay failed: no X display for a second client");
        }
        _window = XCreateSimpleWindow(_display, XDefaultRootWindow(_display), 0, 0, 80, 60, 0, 0, 0);
        _ = XStoreName(_display, _window, title);
        _ = XMapWindow(_display, _window);
        _ = XSync(_display, 0);
    }

    /// <summary>The window's id as xdotool takes it.</summary>
    public string Id => _window.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        _ = XDestroyWindow(_display, _window);
        _ = XCloseDisplay(_display);
    }

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XStoreName(nint display, nuint window, string name);

    [LibraryImport(X11)]
    private static partial int XMapWindow(nint display, nuint window);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(nint display, nuint window);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}
