using System.Runtime.InteropServices;
using Vialora.Platform.Logging;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Counts presses and releases of the left mouse button as the X server reports them, through the X Input
/// extension's raw button events on a connection of our own. The server queues every event on that connection,
/// so a press and release that both happen while the game is off the CPU are still two events here, where
/// raylib's per-poll button state shows neither. Linux with an X server (or XWayland) only; elsewhere, or when
/// the libraries or the extension are missing, <see cref="TryOpen"/> gives null. The events are read at the offsets
/// of a 64-bit process's structures: in any other, and as soon as an event does not read as expected, the counting is
/// off (the counts stay still, so nothing is made up) and the log says so once. Main thread only.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    internal Logger? Log { get; set; }

    private const int RawKeyPress = 13, RawKeyRelease = 14, RawButtonPress = 15, RawButtonRelease = 16, RawMotion = 17;
    private const int GenericEvent = 35, AllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged<IntPtr, int> _pending;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _nextEvent;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _getEventData;
    private readonly delegate* unmanaged<IntPtr, byte*, void> _freeEventData;
    private readonly delegate* unmanaged<IntPtr, int> _closeDisplay;
    private readonly int _fd = -1;
    private bool _disposed;
    // Why the counting is off; logged by the next read, when the game's log is there.
    private string? _offReason;
    private bool _off;

    public long Presses { get; private set; }
    public long Releases { get; private set; }

    private X11RawButtons(string offReason)
    {
        _off = true;
        _offReason = offReason;
    }

    private X11RawButtons(IntPtr x11, IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        _fd = ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XConnectionNumber"))(display);
    }

    /// <summary>Whether <see cref="Wait"/> can sleep until input comes (else the caller polls).</summary>
    public bool CanWait => !_off && !_disposed && _fd >= 0;

    /// <summary>
    /// Sleeps until input of any window arrives on this connection (a key, a button, the pointer moving) or
    /// <paramref name="seconds"/> pass; true when input came. The events stay queued for <see cref="Read"/>.
    /// </summary>
    public bool Wait(double seconds)
    {
        if (!CanWait) return false;
        if (_pending(_display) > 0) return true;
        var fd = new PollFd { Fd = _fd, Events = 1 };
        return Poll(&fd, 1, (int)Math.Ceiling(Math.Clamp(seconds, 0, 1) * 1000)) > 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [DllImport("libc", EntryPoint = "poll", SetLastError = false)]
    private static extern int Poll(PollFd* fds, ulong count, int timeoutMs);

    private static X11RawButtons? _early;

    /// <summary>
    /// Opens the connection now, off the GL thread, while the window is still opening (three round trips to the
    /// server that the first frame need not wait for); the window's input takes it with <see cref="TakeEarly"/>.
    /// </summary>
    internal static void OpenEarly()
    {
        var raw = TryOpen();
        if (raw != null && Interlocked.CompareExchange(ref _early, raw, null) != null) raw.Dispose();
    }

    /// <summary>The connection <see cref="OpenEarly"/> made, once; null when there is none.</summary>
    internal static X11RawButtons? TakeEarly() => Interlocked.Exchange(ref _early, null);

    /// <summary>Opens the connection and asks for raw button events; null where that cannot be had.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return null;
        if (IntPtr.Size != 8) return new X11RawButtons("raw mouse buttons off: their events are read as a 64-bit process's");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi)) return null;
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var display = open(null);
            if (display == IntPtr.Zero) return null;
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            int opcode, firstEvent, firstError;
            var name = "XInputExtension\0"u8;
            fixed (byte* n = name)
                if (query(display, n, &opcode, &firstEvent, &firstError) == 0)
                {
                    close(display);
                    return null;
                }
            var version = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            // 2.1 or later: raw events keep coming while a grab is active, as one is from each press until its release.
            int major = 2, minor = 2;
            // 0 is Success; anything else means the server has no XI 2.1.
            if (version(display, &major, &minor) != 0)
            {
                close(display);
                return null;
            }
            var root = ((delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(display);
            var select = (delegate* unmanaged<IntPtr, IntPtr, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            // Raw events go to the root window only, and any number of clients may ask for them.
            var bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            // Keys and motion only wake a wait; the buttons are counted too.
            foreach (var type in (ReadOnlySpan<int>)[RawKeyPress, RawKeyRelease, RawButtonPress, RawButtonRelease, RawMotion])
                bits[type >> 3] |= (byte)(1 << (type & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            select(display, root, &mask, 1);
            ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush"))(display);
            return new X11RawButtons(x11, display, opcode);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Takes every raw button event that has arrived.</summary>
    public void Read()
    {
        if (_off)
        {
            if (_offReason != null) Log?.Warning(_offReason);
            _offReason = null;
            return;
        }
        if (_disposed) return;
        // An XEvent is a union of 24 longs.
        var ev = stackalloc byte[24 * 8];
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, ev);
            // Every event starts type, serial, send_event, display: one whose display is not ours is not laid out as read here.
            if (*(IntPtr*)(ev + 24) != _display)
            {
                TurnOff("raw mouse buttons off: an X event does not read as laid out here");
                return;
            }
            // A generic event "cookie": type, serial, send_event, display, extension, evtype, cookie, data.
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            var type = *(int*)(ev + 36);
            if ((type != RawButtonPress && type != RawButtonRelease) || _getEventData(_display, ev) == 0) continue;
            var data = *(byte**)(ev + 48);
            // A raw event: type, serial, send_event, display, extension, evtype, time, deviceid, sourceid, detail.
            // The raw event's display sits where the cookie's does.
            if (data == null || *(IntPtr*)(data + 24) != _display)
            {
                _freeEventData(_display, ev);
                TurnOff("raw mouse buttons off: a raw button event does not read as laid out here");
                return;
            }
            var button = *(int*)(data + 56);
            _freeEventData(_display, ev);
            if (button != LeftButton) continue;
            if (type == RawButtonPress) Presses++;
            else Releases++;
        }
    }

    private void TurnOff(string reason)
    {
        _off = true;
        _offReason = reason;
        Dispose();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_display != IntPtr.Zero) _closeDisplay(_display);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
