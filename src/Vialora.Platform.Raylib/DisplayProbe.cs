using System.Runtime.InteropServices;

namespace Vialora.Platform.Raylib;

/// <summary>
/// raylib's window layer goes on into GL set-up when its X11 connection fails and the process dies there,
/// so on Linux the display is tried first with the same library the window layer loads.
/// </summary>
internal static class DisplayProbe
{
    private static IntPtr _display, _close;

    /// <summary>
    /// Null when a window can be tried; otherwise why not. The probe's connection stays open until
    /// <see cref="Release"/>: a server whose last client leaves resets itself (Xvfb does), and the window's own
    /// connection then waited some 40 ms for that.
    /// </summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display: DISPLAY is not set (run under a desktop session or xvfb-run)";
        // Left loaded: the window layer loads it next, and loading it twice cost start-up its relocation again.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return "no display: libX11.so.6 could not be loaded";
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return "no display: libX11.so.6 lacks XOpenDisplay";
        return Probe(open, close) ? null : $"no display: the X server {name} cannot be reached";
    }

    private static unsafe bool Probe(IntPtr open, IntPtr close)
    {
        var xOpen = (delegate* unmanaged<IntPtr, IntPtr>)open;
        var display = xOpen(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        Release();
        _display = display;
        _close = close;
        return true;
    }

    /// <summary>Closes the probe's connection, once the window has its own (or will not get one).</summary>
    public static unsafe void Release()
    {
        if (_display == IntPtr.Zero) return;
        ((delegate* unmanaged<IntPtr, int>)_close)(_display);
        _display = IntPtr.Zero;
    }
}
