using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vialora.Platform.Input;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Reads raylib's input about every millisecond between frames and keeps every press and release in order.
/// raylib keeps only each button's state per poll, so a short tap whose press and release land between two
/// frames would be lost if input were read once a frame; read after each poll, it counts, at its own position.
/// Main thread only (raylib's input is not thread safe).
/// </summary>
internal sealed class InputPoller
{
    private const double PollSeconds = 0.001;

    private readonly List<Event> _events = new();
    private readonly HashSet<KeyboardKey> _down = new();

    /// <summary>Something arrived since the last <see cref="Deliver"/>: the next frame has work to do.</summary>
    public bool HasEvents => _events.Count > 0;

    /// <summary>The window was resized since the last <see cref="Deliver"/>.</summary>
    public bool Resized { get; private set; }

    /// <summary>Takes what raylib's last poll left (the one at the end of a frame, or one of ours).</summary>
    public void Harvest()
    {
        if (RL.IsWindowResized()) Resized = true;
        // raylib compares this poll's button state with the last one's, so one poll holds a press or a release.
        if (RL.IsMouseButtonPressed(MouseButton.Left)) _events.Add(new Event(Kind.Down, RL.GetMousePosition(), 0));
        else if (RL.IsMouseButtonReleased(MouseButton.Left)) _events.Add(new Event(Kind.Up, RL.GetMousePosition(), 0));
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

    /// <summary>Polls and harvests about every millisecond until the stopwatch reaches <paramref name="deadline"/>.</summary>
    public void PollUntil(long deadline)
    {
        while (true)
        {
            var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline).TotalSeconds;
            if (left <= 0) return;
            // Sleep where a whole poll step fits; spin out the last fraction so the frame starts on time.
            if (left > PollSeconds * 1.5) Thread.Sleep(1);
            else Thread.SpinWait(64);
            RL.PollInputEvents();
            Harvest();
        }
    }

    /// <summary>Hands every event since the last call to the engine's input, in the order they came.</summary>
    /// <param name="toCanvas">Window units to a top-left canvas point; false when the point lies off the canvas.</param>
    public void Deliver(InputState input, Func<Vector2, (Vector2 Canvas, bool Inside)> toCanvas)
    {
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case Kind.Down:
                {
                    var (p, inside) = toCanvas(e.At);
                    if (inside) input.PointerDown(p.X, p.Y);
                    break;
                }
                case Kind.Up:
                {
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
    }

    private enum Kind { Down, Up, KeyDown, KeyUp }

    private readonly record struct Event(Kind Kind, Vector2 At, KeyboardKey Key);
}
