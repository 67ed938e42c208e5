using System.Runtime.InteropServices;
using Vialora.Platform.Logging;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Xlib's own answer to an error the X server reports is to end the process: one failed present of a window stretched
/// to 40000 px took the game, and the board, with it. The game goes on from such errors.
/// Xlib's callback only counts each (it must not talk to the server); the frame loop logs them. A lost connection
/// goes to Xlib's other handler, left as it is: nothing can be drawn or read without one. Nor can the game go on
/// without its window: one destroyed by another program (<see cref="WindowGone"/>) closes the game as a close would.
/// </summary>
internal static unsafe class X11Errors
{
    private static readonly Lock Gate = new();
    // Per kind of error: how many came, how many the log has been told of, and the first one's details.
    private static readonly Dictionary<(byte Code, byte Request, byte Minor), Kind> Kinds = new();
    private const int MaxKinds = 64;
    private static volatile bool _pending;
    private const byte BadWindow = 3, BadDrawable = 9;
    private static long _windowErrors;
    private static long _windowErrorsSeen;

    /// <summary>
    /// Takes Xlib's error callback for the whole process (every connection: the window's, the raw buttons', the probe's).
    /// Called before the window opens and again after, in case the window layer put the default back. False off X11.
    /// </summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var set)) return false;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, ErrorEvent*, int>, IntPtr>)set)(&OnError);
        return true;
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, ErrorEvent* e)
    {
        // Nothing may escape into Xlib's frame.
        try
        {
            var key = (e->ErrorCode, e->RequestCode, e->MinorCode);
            lock (Gate)
            {
                if (!Kinds.TryGetValue(key, out var kind))
                {
                    if (Kinds.Count >= MaxKinds) key = (0, 0, 0);
                    kind = Kinds.GetValueOrDefault(key) ?? new Kind((ulong)e->ResourceId);
                    Kinds[key] = kind;
                }
                kind.Count++;
            }
            if (e->ErrorCode is BadWindow or BadDrawable) Interlocked.Increment(ref _windowErrors);
            _pending = true;
        }
        catch (Exception) { }
        return 0;
    }

    /// <summary>BadWindow and BadDrawable errors so far: a change across a call on the game's window means that call failed.</summary>
    public static long WindowErrors => Interlocked.Read(ref _windowErrors);

    /// <summary>
    /// True when the game's own window no longer exists. Asked only after a BadWindow or BadDrawable came in (they
    /// may be about another program's window): the window's place is then read, a round trip on the game's window
    /// whose error, if any, arrives during the call. Main thread.
    /// </summary>
    public static bool WindowGone()
    {
        var before = WindowErrors;
        if (before == _windowErrorsSeen) return false;
        RL.GetWindowPosition();
        _windowErrorsSeen = Interlocked.Read(ref _windowErrors);
        return _windowErrorsSeen != before;
    }

    /// <summary>
    /// Logs what arrived since the last call: the first error of each kind, and then the count of that kind at 10, 100,
    /// 1000 and so on, since a window left too large fails the same way every frame. Main thread, once a frame.
    /// </summary>
    public static void Drain(Logger log)
    {
        if (!_pending) return;
        _pending = false;
        List<string>? lines = null;
        lock (Gate)
        {
            foreach (var ((code, request, minor), kind) in Kinds)
            {
                if (kind.Count == kind.Logged) continue;
                var what = code == 0 ? "X errors of other kinds" : $"X error {Name(code)} on request {request}.{minor}";
                if (kind.Logged == 0)
                    (lines ??= []).Add(code == 0 ? what : $"{what} (value 0x{kind.FirstValue:x})");
                else if (PowerOfTenPassed(kind.Logged, kind.Count))
                    (lines ??= []).Add($"{what}: {kind.Count} so far");
                kind.Logged = kind.Count;
            }
        }
        if (lines == null) return;
        foreach (var line in lines) log.Warning(line);
    }

    // True when a power of ten lies above from and at most at to.
    private static bool PowerOfTenPassed(long from, long to)
    {
        for (long p = 10; p <= to && p > 0; p *= 10)
            if (p > from) return true;
        return false;
    }

    private static string Name(byte code) => code switch
    {
        1 => "BadRequest",
        2 => "BadValue",
        3 => "BadWindow",
        4 => "BadPixmap",
        5 => "BadAtom",
        6 => "BadCursor",
        7 => "BadFont",
        8 => "BadMatch",
        9 => "BadDrawable",
        10 => "BadAccess",
        11 => "BadAlloc",
        12 => "BadColor",
        13 => "BadGC",
        14 => "BadIDChoice",
        15 => "BadName",
        16 => "BadLength",
        17 => "BadImplementation",
        _ => $"{code}",
    };

    private sealed class Kind(ulong firstValue)
    {
        public readonly ulong FirstValue = firstValue;
        public long Count;
        public long Logged;
    }

    // Xlib's XErrorEvent; its longs and XIDs are pointer sized on Linux, 32-bit or 64.
    [StructLayout(LayoutKind.Sequential)]
    private struct ErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }
}
