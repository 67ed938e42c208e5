using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vialora.Platform.Gui;
using Vialora.Platform.Input;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Reads raylib's input as it arrives (or about every millisecond where it cannot be waited on) between frames and keeps every press and release in order.
/// raylib keeps only each button's state per poll, so a short tap whose press and release land between two
/// frames would be lost if input were read once a frame; read after each poll, it counts, at its own position.
/// Main thread only (raylib's input is not thread safe).
/// </summary>
internal sealed class InputPoller : IDisposable
{
    private readonly List<Event> _events = new();
    private readonly HashSet<KeyboardKey> _down = new();
    private readonly X11RawButtons? _raw;

    public InputPoller()
    {
        _raw = X11RawButtons.TakeEarly();
        if (_raw == null) _raw = X11RawButtons.TryOpen();
        else
        {
            // Opened while the window was still opening: presses from before there was a window click nothing.
            _raw.Read();
            _corePresses = _raw.Presses;
            _coreReleases = _raw.Releases;
        }
    }

    /// <summary>Where the raw buttons say why they are off: the log of the engine the window shows.</summary>
    internal Vialora.Platform.Logging.Logger? Log
    {
        set { if (_raw != null) _raw.Log = value; }
    }
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _wheel;
    private bool _wasDown;
    private Vector2 _pointer = new(float.NaN);
    private long _corePresses, _coreReleases;
    private bool _coreDown;

    /// <summary>Something arrived since the last <see cref="Deliver"/>: the next frame has work to do.</summary>
    public bool HasEvents => _events.Count > 0;

    /// <summary>The window was resized since the last <see cref="Deliver"/>.</summary>
    public bool Resized { get; private set; }

    /// <summary>Takes what raylib's last poll left (the one at the end of a frame, or one of ours).</summary>
    public void Harvest()
    {
        if (RL.IsWindowResized()) Resized = true;
        // raylib compares this poll's button state with the last one's, so one poll holds a press or a release.
        var pressed = (bool)RL.IsMouseButtonPressed(MouseButton.Left);
        var released = !pressed && RL.IsMouseButtonReleased(MouseButton.Left);
        if (pressed) _corePresses++;
        if (released) _coreReleases++;
        RecoverMerged(pressed || released);
        if (pressed) _events.Add(new Event(Kind.Down, RL.GetMousePosition(), 0));
        if (released) _events.Add(new Event(Kind.Up, RL.GetMousePosition(), 0));
        _coreDown = pressed || (_coreDown && !released);
        // Each poll starts raylib's wheel and typed-text queues afresh, so they are gathered here too.
        _wheel += RL.GetMouseWheelMoveV();
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c > 0 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (KeyNames.Of(key) == null) continue;
            _events.Add(new Event(Kind.KeyDown, default, key));
            _down.Add(key);
        }
        if (_down.Count > 0)
        {
            foreach (var key in _down)
                if (RL.IsKeyUp(key)) _events.Add(new Event(Kind.KeyUp, default, key));
            _down.RemoveWhere(static key => RL.IsKeyUp(key));
        }
    }

    /// <summary>
    /// A press and a release that fell between two polls leave raylib's button state as it was, so raylib reports
    /// neither; the X server's raw events still count them. Each such pair is put back, in the order it must have
    /// come (from up: press then release; from down: release then press), at the pointer's place now, before what
    /// raylib reports for this poll. The counts include what raylib reports for this poll; the raw ones, read after
    /// raylib's poll, can be ahead only by events on their way, and those never make a whole pair on their own.
    /// </summary>
    private void RecoverMerged(bool coreMoved)
    {
        if (_raw == null) return;
        _raw.Read();
        var lost = Math.Min(_raw.Presses - _corePresses, _raw.Releases - _coreReleases);
        if (lost < 0 || _corePresses > _raw.Presses || _coreReleases > _raw.Releases)
        {
            // raylib saw more than the server told us (events missed on our connection): follow raylib from here.
            _corePresses = _raw.Presses;
            _coreReleases = _raw.Releases;
            return;
        }
        if (lost == 0) return;
        _corePresses += lost;
        _coreReleases += lost;
        // Only a pointer over this window clicks this window.
        if (!RL.IsCursorOnScreen() && !coreMoved) return;
        var at = RL.GetMousePosition();
        for (var i = 0; i < lost && i < 8; i++)
        {
            _events.Add(new Event(_coreDown ? Kind.Up : Kind.Down, at, 0));
            _events.Add(new Event(_coreDown ? Kind.Down : Kind.Up, at, 0));
        }
    }

    /// <summary>
    /// Polls and harvests about every millisecond until the stopwatch reaches <paramref name="deadline"/>, or with
    /// <paramref name="wake"/> until something arrives (input, a resize, a close).
    /// </summary>
    public void PollUntil(long deadline, bool wake = false) => InputWait.Until(new WaitSource(this), deadline, wake);

    private readonly struct WaitSource(InputPoller poller) : IInputWaitSource
    {
        public long Now => Stopwatch.GetTimestamp();

        public bool CanWait => poller._raw is { CanWait: true };

        public bool WaitForInput(double seconds) => poller._raw!.Wait(seconds);

        public void Sleep() => Thread.Sleep(1);

        public void Spin() => Thread.SpinWait(64);

        public bool Poll()
        {
            RL.PollInputEvents();
            poller.Harvest();
            return poller.HasEvents || poller.Resized || poller._typed.Length > 0 || poller._wheel != Vector2.Zero || RL.WindowShouldClose();
        }
    }

    /// <summary>
    /// Hands every event since the last call to the engine's input and to the tool windows, in the order they came.
    /// A press on a tool window is the window's alone.
    /// </summary>
    /// <param name="pixelsPerUnit">Framebuffer pixels per window unit: the tool windows count in pixels.</param>
    /// <param name="toCanvas">Window units to a top-left canvas point; false when the point lies off the canvas.</param>
    public void Deliver(InputState input, ImmediateGui gui, float pixelsPerUnit, Func<Vector2, (Vector2 Canvas, bool Inside)> toCanvas)
    {
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case Kind.Down:
                {
                    var screen = MovePointer(gui, e.At * pixelsPerUnit);
                    var (p, inside) = toCanvas(e.At);
                    if (inside && !gui.Covers(screen)) input.PointerDown(p.X, p.Y);
                    gui.PointerButton(true);
                    break;
                }
                case Kind.Up:
                {
                    MovePointer(gui, e.At * pixelsPerUnit);
                    gui.PointerButton(false);
                    // Released off the canvas still ends a hold; it just clicks nothing.
                    var (p, _) = toCanvas(e.At);
                    input.PointerUp(p.X, p.Y);
                    break;
                }
                case Kind.KeyDown:
                    input.PressKey(KeyNames.Of(e.Key)!);
                    break;
                case Kind.KeyUp:
                    input.ReleaseKey(KeyNames.Of(e.Key)!);
                    break;
            }
        }
        _events.Clear();
        Resized = false;
        MovePointer(gui, RL.GetMousePosition() * pixelsPerUnit);
        // Written only around the real button's holds, so a script's drag in the window keeps its own point.
        var down = RL.IsMouseButtonDown(MouseButton.Left);
        if (down || _wasDown) input.HeldAt = down ? toCanvas(RL.GetMousePosition()).Canvas : null;
        _wasDown = down;
        // Over a tool window the wheel is the window's.
        input.Wheel = gui.Covers(_pointer) ? 0 : _wheel.Y;
        gui.Wheel(_wheel.X, _wheel.Y);
        _wheel = Vector2.Zero;
        if (_typed.Length > 0) input.TypeText(_typed.ToString());
        _typed.Clear();
    }

    private Vector2 MovePointer(ImmediateGui gui, Vector2 screen)
    {
        if (screen != _pointer)
        {
            _pointer = screen;
            gui.PointerMove(screen);
        }
        return screen;
    }

    private enum Kind { Down, Up, KeyDown, KeyUp }

    private readonly record struct Event(Kind Kind, Vector2 At, KeyboardKey Key);

    public void Dispose() => _raw?.Dispose();
}
