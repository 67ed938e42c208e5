using System.Runtime.InteropServices;

namespace Vialora.Platform.Raylib;

/// <summary>
/// raylib's window layer goes on into GL set-up when its X11 connection fails and the process dies there,
/// so on Linux the display is tried first with the same library the window layer loads.
/// </summary>
internal static class DisplayProbe
{
    private static IntPtr _display, _close;
    private static Attempt? _early;

    /// <summary>
    /// Starts trying the display now, on a thread of its own, so that the work before the window overlaps the
    /// connection; <see cref="Problem()"/> then waits for this attempt instead of making one.
    /// </summary>
    /// <remarks>The window's raw input connection is opened on that thread as well, once the display answers.</remarks>
    public static void Begin() => Begin(Environment.GetEnvironmentVariable("DISPLAY"), rawButtons: true);

    internal static void Begin(string? name, bool rawButtons = false)
    {
        if (!OperatingSystem.IsLinux() || _early != null) return;
        _early = Attempt.Start(name, rawButtons);
    }

    /// <summary>
    /// Null when a window can be tried; otherwise why not. The probe's connection stays open until
    /// <see cref="Release"/>: a server whose last client leaves resets itself (Xvfb does), and the window's own
    /// connection then waited some 40 ms for that.
    /// </summary>
    /// <param name="stopped">Asked while the display is waited for: true ends the wait at once (a signal came).</param>
    public static string? Problem(Func<bool>? stopped = null) => Problem(Environment.GetEnvironmentVariable("DISPLAY"), AnswerTime, stopped);

    /// <summary>The reason given when <c>stopped</c> ended the wait.</summary>
    public const string Stopped = "stopped while the display was tried";

    /// <summary>A server that takes a connection and never answers would hold the start (and a quit) for ever.</summary>
    public static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(5);

    internal static string? Problem(string? name, TimeSpan answerTime, Func<bool>? stopped = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var attempt = _early;
        _early = null;
        // An early try of another display (DISPLAY changed in between) says nothing of this one.
        if (attempt != null && attempt.Name != name)
        {
            attempt.Abandon();
            attempt = null;
        }
        attempt ??= Attempt.Start(name);
        var problem = attempt.Wait(answerTime, stopped, out var display, out var close);
        if (problem != null) return problem;
        Release();
        _display = display;
        _close = close;
        return null;
    }

    /// <summary>Closes the probe's connection, once the window has its own (or will not get one).</summary>
    public static void Release()
    {
        if (_display == IntPtr.Zero) return;
        Close(_close, _display);
        _display = IntPtr.Zero;
    }

    private static unsafe IntPtr Open(IntPtr open, string name)
    {
        var text = Marshal.StringToCoTaskMemUTF8(name);
        try { return ((delegate* unmanaged<IntPtr, IntPtr>)open)(text); }
        finally { Marshal.FreeCoTaskMem(text); }
    }

    private static unsafe bool HasExtension(IntPtr lib, IntPtr display, string extension)
    {
        // Without the lookup, as before: the window layer reports what is missing.
        if (!NativeLibrary.TryGetExport(lib, "XQueryExtension", out var query)) return true;
        var name = Marshal.StringToCoTaskMemUTF8(extension);
        try
        {
            int opcode, firstEvent, firstError;
            return ((delegate* unmanaged<IntPtr, IntPtr, int*, int*, int*, int>)query)(display, name, &opcode, &firstEvent, &firstError) != 0;
        }
        finally { Marshal.FreeCoTaskMem(name); }
    }

    private static unsafe void Close(IntPtr close, IntPtr display)
    {
        if (display != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)close)(display);
    }

    /// <summary>
    /// One connection attempt on a plain thread (a task would cost start-up the compiling of its generic code).
    /// A connection that comes after its waiter gave up is closed by the thread itself.
    /// </summary>
    private sealed class Attempt
    {
        public readonly string? Name;
        private readonly object _gate = new();
        private bool _finished;
        private IntPtr _close;
        private string? _problem;
        private IntPtr _display;
        private bool _abandoned;
        private readonly bool _rawButtons;

        private Attempt(string? name, string? problem, bool connect, bool rawButtons = false)
        {
            Name = name;
            _rawButtons = rawButtons;
            _problem = problem;
            // A reason already, with nothing to connect to: the attempt is over at once.
            if (!connect)
            {
                _finished = true;
                return;
            }
            new Thread(() => Connect(name!)) { IsBackground = true, Name = "display probe" }.Start();
        }

        // Linux only: the callers have turned the other systems away.
        public static Attempt Start(string? name, bool rawButtons = false)
        {
            if (string.IsNullOrEmpty(name)) return new Attempt(name, "no display: DISPLAY is not set (run under a desktop session or xvfb-run)", connect: false);
            return new Attempt(name, null, connect: true, rawButtons);
        }

        private void Connect(string name)
        {
            string? problem = null;
            IntPtr display = IntPtr.Zero, close = IntPtr.Zero;
            // Left loaded: the window layer loads it next, and loading it twice cost start-up its relocation again.
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) problem = "no display: libX11.so.6 could not be loaded";
            else if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out close))
                problem = "no display: libX11.so.6 lacks XOpenDisplay";
            else
            {
                display = Open(open, name);
                if (display == IntPtr.Zero) problem = $"no display: the X server {name} cannot be reached";
                // The window layer dies in its set-up on a server without GL, where it could have said so.
                else if (!HasExtension(lib, display, "GLX")) problem = $"no display: the X server {name} has no OpenGL (GLX)";
            }
            // A display that answers will get a window: its input connection is opened meanwhile, here.
            if (problem == null && _rawButtons && !Volatile.Read(ref _abandoned)) X11RawButtons.OpenEarly();
            lock (_gate)
            {
                if (_abandoned) Close(close, display);
                else
                {
                    _display = display;
                    _close = close;
                    _problem = problem;
                }
                _finished = true;
                Monitor.PulseAll(_gate);
            }
        }

        /// <summary>Null with the open connection, or why there is none; a silent server costs at most <paramref name="answerTime"/>.</summary>
        public string? Wait(TimeSpan answerTime, Func<bool>? stopped, out IntPtr display, out IntPtr close)
        {
            lock (_gate)
            {
                var until = Environment.TickCount64 + (long)answerTime.TotalMilliseconds;
                var halted = false;
                while (!_finished && Environment.TickCount64 < until && !(halted = stopped?.Invoke() == true))
                    Monitor.Wait(_gate, TimeSpan.FromMilliseconds(Math.Clamp(until - Environment.TickCount64, 1, 50)));
                display = _display;
                close = _close;
                _display = IntPtr.Zero;
                if (_finished) return _problem;
                _abandoned = true;
                return halted ? Stopped : $"no display: the X server {Name} does not answer";
            }
        }

        /// <summary>Nobody will wait for this attempt: its connection, now or when it comes, is closed.</summary>
        public void Abandon()
        {
            lock (_gate)
            {
                _abandoned = true;
                if (_display != IntPtr.Zero) Close(_close, _display);
                _display = IntPtr.Zero;
            }
            if (_rawButtons) X11RawButtons.TakeEarly()?.Dispose();
        }
    }
}
