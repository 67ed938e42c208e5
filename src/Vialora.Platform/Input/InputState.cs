using System.Numerics;

namespace Vialora.Platform.Input;

/// <summary>
/// Taps, keys and typed text of the current frame, filled by the host before the frame runs.
/// Key names are raylib's key names without the KEY_ prefix, compared without case.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> _down = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _pressed = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _nextPressed = new(StringComparer.OrdinalIgnoreCase);
    internal readonly Queue<PendingTap> PendingTaps = new();
    // Key changes and typed text in arrival order, for the tool windows' own input.
    internal readonly List<(string Name, bool Down)> KeyEvents = new();
    internal readonly List<string> Typed = new();

    /// <summary>Queues a tap at a canvas point (origin top left, y down), handled in the next frame. A tool window under it takes it.</summary>
    public void Tap(float x, float y) => PendingTaps.Enqueue(new PendingTap(new Vector2(x, y), FromPointer: false));

    /// <summary>
    /// A press of the real pointer at a canvas point. Unlike <see cref="Tap"/> the host has already given the tool
    /// windows the press itself, so one under it only swallows the tap.
    /// </summary>
    public void PointerTap(float x, float y) => PendingTaps.Enqueue(new PendingTap(new Vector2(x, y), FromPointer: true));

    /// <summary>A key went down; <see cref="GetKeyDown"/> reports it during the next frame.</summary>
    public void PressKey(string name)
    {
        _nextPressed.Add(name);
        _down.Add(name);
        KeyEvents.Add((name, true));
    }

    public void ReleaseKey(string name)
    {
        _down.Remove(name);
        KeyEvents.Add((name, false));
    }

    /// <summary>Text typed by the player; only the tool windows' text fields read it.</summary>
    public void TypeText(string text)
    {
        if (text.Length > 0) Typed.Add(text);
    }

    /// <summary>
    /// Set while a tool window's text field is being edited: keys then go to the field, not to the game.
    /// Written by the immediate-mode pass at the end of each of its frames.
    /// </summary>
    public bool KeyboardTaken { get; internal set; }

    public bool GetKeyDown(string name) => !KeyboardTaken && _pressed.Contains(name);
    public bool GetKey(string name) => !KeyboardTaken && (_down.Contains(name) || _pressed.Contains(name));

    internal void BeginFrame()
    {
        _pressed.Clear();
        foreach (var k in _nextPressed) _pressed.Add(k);
        _nextPressed.Clear();
    }

    internal readonly record struct PendingTap(Vector2 Canvas, bool FromPointer);
}
