namespace Vialora.Platform.Input;

/// <summary>
/// Pointer presses and releases, keys and typed text of the current frame, filled by the host before the frame runs.
/// Key names are raylib's key names without the KEY_ prefix, compared without case.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> _down = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _pressed = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _pressedOrder = new();
    private readonly List<string> _nextPressedOrder = new();
    internal readonly Queue<PointerEvent> PendingPointer = new();
    // Key changes and typed text in arrival order, for the tool windows' own input.
    internal readonly List<(string Name, bool Down)> KeyEvents = new();
    internal readonly List<string> Typed = new();

    /// <summary>
    /// A press and release at one canvas point (origin top left, y down), handled in the next frame, as a script
    /// taps. A tool window under it takes it.
    /// </summary>
    public void Tap(float x, float y)
    {
        PendingPointer.Enqueue(new PointerEvent(true, x, y, FromPointer: false));
        PendingPointer.Enqueue(new PointerEvent(false, x, y, FromPointer: false));
        KeyboardLastUsed = false;
    }

    /// <summary>A script's press at a canvas point, held until <see cref="ReleaseAt"/>; a tool window under it takes it.</summary>
    public void PressAt(float x, float y)
    {
        PendingPointer.Enqueue(new PointerEvent(true, x, y, FromPointer: false));
        KeyboardLastUsed = false;
    }

    /// <summary>A script's release of the press of <see cref="PressAt"/>, at a canvas point.</summary>
    public void ReleaseAt(float x, float y) => PendingPointer.Enqueue(new PointerEvent(false, x, y, FromPointer: false));

    /// <summary>
    /// The real pointer went down at a canvas point; every press counts, also several in one frame. The host has
    /// already given the tool windows the press itself, so one under it only swallows it.
    /// </summary>
    public void PointerDown(float x, float y)
    {
        PendingPointer.Enqueue(new PointerEvent(true, x, y, FromPointer: true));
        KeyboardLastUsed = false;
    }

    /// <summary>The real pointer came up at a canvas point (which may lie outside the canvas).</summary>
    public void PointerUp(float x, float y) => PendingPointer.Enqueue(new PointerEvent(false, x, y, FromPointer: true));

    /// <summary>A key went down; <see cref="GetKeyDown"/> reports it during the next frame.</summary>
    public void PressKey(string name)
    {
        // Every press counts, also a key pressed twice within one frame.
        _nextPressedOrder.Add(name);
        _down.Add(name);
        KeyEvents.Add((name, true));
        KeyboardLastUsed = true;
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

    /// <summary>The keys that went down for this frame, in the order they were pressed, a key pressed twice twice.</summary>
    public IReadOnlyList<string> KeysPressed => KeyboardTaken ? [] : _pressedOrder;

    /// <summary>
    /// Where the pointer is held down, as a top-left canvas point, or null while it is up. The host sets it before each
    /// frame (a script's drag too); for dragging a view, not for presses, which come as events.
    /// </summary>
    public System.Numerics.Vector2? HeldAt { get; set; }

    /// <summary>Wheel lines turned since the last frame, positive up (away from the player). The host sets it before each frame.</summary>
    public float Wheel { get; set; }

    /// <summary>True after a key press until the next pointer press or tap.</summary>
    public bool KeyboardLastUsed { get; private set; }

    /// <summary>Something arrived for the next frame: a pointer event or a key press.</summary>
    public bool HasPending => PendingPointer.Count > 0 || _nextPressedOrder.Count > 0;

    internal void BeginFrame()
    {
        _pressed.Clear();
        _pressedOrder.Clear();
        foreach (var k in _nextPressedOrder) _pressed.Add(k);
        _pressedOrder.AddRange(_nextPressedOrder);
        _nextPressedOrder.Clear();
    }
}
