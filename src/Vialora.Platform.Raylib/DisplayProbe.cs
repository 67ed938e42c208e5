using System.Runtime.InteropServices;

namespace Vialora.Platform.Raylib;

/// <summary>
/// raylib's window layer goes on into GL set-up when its X11 connection fails and the process dies there,
/// so on Linux the display is tried first with the same library the window layer loads.
/// </summary>
internal static class DisplayProbe
{
    private static IntPtr _display, _close;
    private static Task<Attempt>? _begun;

    /// <summary>What one try at the display gave: a reason it cannot be used, or the open connection.</summary>
    /// <remarks>A class: the task code over a struct is not precompiled, and was compiled on the main thread.</remarks>
    internal sealed record Attempt(string? Problem, IntPtr Display, IntPtr Close);

    /// <summary>
    /// Starts trying the display named by DISPLAY on a thread of its own, so the library load and the server's answer
    /// overlap what the start does before the window; <see cref="Problem()"/> takes the answer.
    /// </summary>
    /// <param name="first">Run on the probe's thread before the display is tried (raylib's own load, which the
    /// main thread otherwise waits for before the window); what it throws is left for the main thread to meet.</param>
    public static void Begin(Action? first = null)
    {
        if (OperatingSystem.IsLinux()) _begun ??= Start(Environment.GetEnvironmentVariable("DISPLAY"), first);
    }

    internal static Task<Attempt> Start(string? name, Action? first = null)
    {
        var answer = new TaskCompletionSource<Attempt>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { first?.Invoke(); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
            try { answer.SetResult(Try(name)); }
            catch (Exception e) { answer.SetException(e); }
        })
        { IsBackground = true, Name = "display probe" };
        thread.Start();
        return answer.Task;
    }

    /// <summary>
    /// Null when a window can be tried; otherwise why not. The probe's connection stays open until
    /// <see cref="Release"/>: a server whose last client leaves resets itself (Xvfb does), and the window's own
    /// connection then waited some 40 ms for that.
    /// </summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var probe = _begun ?? Start(Environment.GetEnvironmentVariable("DISPLAY"));
        _begun = null;
        return Problem(probe, Environment.GetEnvironmentVariable("DISPLAY"), AnswerTime);
    }

    /// <summary>A server that takes a connection and never answers would hold the start (and a quit) for ever.</summary>
    public static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(5);

    internal static string? Problem(string? name, TimeSpan answerTime) =>
        OperatingSystem.IsLinux() ? Problem(Start(name), name, answerTime) : null;

    internal static string? Problem(Task<Attempt> probe, string? name, TimeSpan answerTime)
    {
        // A silent server costs a bounded wait; a connection that comes too late is dropped.
        if (!probe.Wait(answerTime))
        {
            probe.ContinueWith(t => Close(t.Result.Close, t.Result.Display), TaskContinuationOptions.OnlyOnRanToCompletion);
            return $"no display: the X server {name} does not answer";
        }
        var attempt = probe.Result;
        if (attempt.Problem != null) return attempt.Problem;
        Release();
        _display = attempt.Display;
        _close = attempt.Close;
        return null;
    }

    private static Attempt Try(string? name)
    {
        if (string.IsNullOrEmpty(name)) return new("no display: DISPLAY is not set (run under a desktop session or xvfb-run)", 0, 0);
        // Left loaded: the window layer loads it next, and loading it twice cost start-up its relocation again.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return new("no display: libX11.so.6 could not be loaded", 0, 0);
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return new("no display: libX11.so.6 lacks XOpenDisplay", 0, 0);
        var display = Open(open, name);
        return display == IntPtr.Zero ? new($"no display: the X server {name} cannot be reached", 0, 0) : new(null, display, close);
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
