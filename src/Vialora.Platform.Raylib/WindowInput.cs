using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// What the window's input polls delivered since the frame last took it. raylib keeps only the state of the last
/// poll, so a press is read after every poll (the frame's own and those made while waiting for the next frame)
/// and kept here until the frame runs. Allocates nothing once its lists have grown.
/// </summary>
internal sealed class WindowInput
{
    private readonly List<Vector2> _presses = new(8);
    private readonly List<KeyboardKey> _keys = new(16);
    private readonly List<int> _chars = new(16);
    private Vector2 _mouse = new(float.NaN);

    /// <summary>Mouse presses in window units, oldest first.</summary>
    public List<Vector2> Presses => _presses;

    /// <summary>Keys that went down, oldest first.</summary>
    public List<KeyboardKey> Keys => _keys;

    /// <summary>Characters typed (Unicode code points), oldest first.</summary>
    public List<int> Chars => _chars;

    /// <summary>Wheel movement summed over the polls.</summary>
    public Vector2 Wheel { get; private set; }

    /// <summary>Anything that asks for a frame at once: a press, a key, the wheel.</summary>
    public bool Activity { get; private set; }

    /// <summary>The mouse moved over the window (for overlays that follow it).</summary>
    public bool MouseMoved { get; private set; }

    /// <summary>Reads what the last poll delivered; call after each PollInputEvents (EndDrawing makes one).</summary>
    public void Collect()
    {
        if (RL.IsMouseButtonPressed(MouseButton.Left))
        {
            _presses.Add(RL.GetMousePosition());
            Activity = true;
        }
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            _keys.Add((KeyboardKey)k);
            Activity = true;
        }
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            _chars.Add(c);
            Activity = true;
        }
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            Wheel += wheel;
            Activity = true;
        }
        var m = RL.GetMousePosition();
        if (m != _mouse && !float.IsNaN(_mouse.X)) MouseMoved = true;
        _mouse = m;
    }

    /// <summary>The frame has taken everything.</summary>
    public void Clear()
    {
        _presses.Clear();
        _keys.Clear();
        _chars.Clear();
        Wheel = Vector2.Zero;
        Activity = false;
        MouseMoved = false;
    }
}
