using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;

namespace Vialora.Ui;

/// <summary>
/// Lays the bar's buttons out in one centred row, whatever buttons it holds: a step apart, closer and smaller only
/// where the row would be wider than the canvas allows (the column in portrait, the whole width in landscape).
/// Laid out when built and again when the window's shape or the number of buttons changes.
/// </summary>
public sealed class BarRow : Component
{
    public float Step = 142f;
    /// <summary>Canvas units kept free at each end of the row.</summary>
    public float Margin = 20f;

    private CanvasShape _shape;
    private int _count = -1;
    private readonly List<SceneObject> _buttons = new();

    protected override void Update()
    {
        var shape = Engine.Screen.Shape;
        if (shape == _shape && CountButtons() == _count) return;
        Apply();
    }

    /// <summary>Places the buttons now for the window's current shape.</summary>
    public void Apply()
    {
        _shape = Engine.Screen.Shape;
        _count = CountButtons();
        if (_count == 0) return;
        var room = (_shape.Landscape ? _shape.Width : Canvas.Width) - 2 * Margin;
        var step = MathF.Min(Step, room / _count);
        var scale = step / Step;
        for (var i = 0; i < _buttons.Count; i++)
        {
            var t = _buttons[i].Transform;
            t.LocalPosition = t.LocalPosition with { X = (i - (_count - 1) / 2f) * step };
            t.LocalScale = new Vector3(scale, scale, 1);
        }
    }

    private int CountButtons()
    {
        _buttons.Clear();
        foreach (var c in GameObject.Children)
            if (c.GetComponent<Button>() != null) _buttons.Add(c);
        return _buttons.Count;
    }
}
