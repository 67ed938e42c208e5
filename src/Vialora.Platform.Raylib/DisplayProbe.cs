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
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable("DISPLAY"), AnswerTime);

    /// <summary>A server that takes a connection and never answers would hold the start (and a quit) for ever.</summary>
    public static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(5);

    internal static string? Problem(string? name, TimeSpan answerTime)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(name)) return "no display: DISPLAY is not set (run under a desktop session or xvfb-run)";
        // Left loaded: the window layer loads it next, and loading it twice cost start-up its relocation again.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return "no display: libX11.so.6 could not be loaded";
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return "no display: libX11.so.6 lacks XOpenDisplay";
        // Off this thread, so a silent server costs a bounded wait; a connection that comes too late is dropped.
        var probe = Task.Factory.StartNew(() => Open(open, name), TaskCreationOptions.LongRunning);
        if (!probe.Wait(answerTime))
        {
            probe.ContinueWith(t => Close(close, t.Result), TaskContinuationOptions.OnlyOnRanToCompletion);
            return $"no display: the X server {name} does not answer";
        }
        if (probe.Result == IntPtr.Zero) return $"no display: the X server {name} cannot be reached";
        Release();
        _display = probe.Result;
        _close = close;
        return null;
    }

    private static unsafe IntPtr Open(IntPtr open, string name)
    {
        var text = Marshal.StringToCoTaskMemUTF8(name);
        try { return ((delegate* unmanaged<IntPtr, IntPtr>)open)(text); }
        finally { Marshal.FreeCoTaskMem(text); }
    }

    private static unsafe void Close(IntPtr close, IntPtr display)
    {
        if (display != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)close)(display);
    }

    /// <summary>Closes the probe's connection, once the window has its own (or will not get one).</summary>
    public static void Release()
    {
        if (_display == IntPtr.Zero) return;
        Close(_close, _display);
        _display = IntPtr.Zero;
    }
}
