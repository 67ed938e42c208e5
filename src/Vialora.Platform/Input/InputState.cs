using System.Numerics;

namespace Vialora.Platform.Input;

/// <summary>
/// Taps and keys of the current frame, filled by the host before the frame runs.
/// Key names are raylib's key names without the KEY_ prefix, compared without case.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> _down = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _pressed = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _nextPressed = new(StringComparer.OrdinalIgnoreCase);
    internal readonly Queue<Vector2> PendingTaps = new();

    /// <summary>Queues a tap at a canvas point (origin top left, y down), handled in the next frame.</summary>
    public void Tap(float x, float y) => PendingTaps.Enqueue(new Vector2(x, y));

    /// <summary>A key went down; <see cref="GetKeyDown"/> reports it during the next frame.</summary>
    public void PressKey(string name)
    {
        _nextPressed.Add(name);
        _down.Add(name);
    }

    public void ReleaseKey(string name) => _down.Remove(name);

    public bool GetKeyDown(string name) => _pressed.Contains(name);
    public bool GetKey(string name) => _down.Contains(name) || _pressed.Contains(name);

    internal void BeginFrame()
    {
        _pressed.Clear();
        foreach (var k in _nextPressed) _pressed.Add(k);
        _nextPressed.Clear();
    }
}
