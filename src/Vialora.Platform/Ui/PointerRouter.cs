using System.Numerics;
using Vialora.Platform.Input;
using Vialora.Platform.Scene;

namespace Vialora.Platform.Ui;

/// <summary>
/// Turns pointer presses and releases into button clicks, the desktop way: a button acts when the pointer is
/// released over it after being pressed on it, and looks pressed while held; a button that acts on press
/// (a tube) acts at once, and a press on one of those released over another is a drag from the one to the other.
/// Main thread only.
/// </summary>
internal sealed class PointerRouter(Engine engine)
{
    private Button? _held;
    // A backdrop pressed (no button under the press) and not yet released.
    private DismissArea? _dismiss;
    private Button? _pressedAtOnce;
    // Where the held button was pressed, and where the button itself was then (world points).
    private Vector2 _pressedAt;
    private Vector2 _heldFrom;

    /// <summary>The button pressed and not yet released, if any.</summary>
    public Button? Held => _held;

    public void Handle(PointerEvent e)
    {
        var world = engine.Screen.Shape.FromTopLeft(e.X, e.Y);
        if (e.Down) Press(world);
        else Release(world);
    }

    private void Press(Vector2 world)
    {
        // A second press before a release (a lost release event) starts over.
        ReleaseHold();
        _pressedAtOnce = null;
        var button = engine.ButtonAt(world);
        if (button == null)
        {
            _dismiss = engine.HitTest(world)?.GameObject.GetComponent<DismissArea>();
            return;
        }
        if (!button.Interactable || !button.IsActiveAndEnabled) return;
        if (button.ActOnPress)
        {
            button.Press();
            _pressedAtOnce = button;
            return;
        }
        _held = button;
        _pressedAt = world;
        _heldFrom = WorldPosition(button);
        button.Held = true;
    }

    private void Release(Vector2 world)
    {
        var from = _pressedAtOnce;
        _pressedAtOnce = null;
        if (from != null)
        {
            // The press has acted already; a release over another such button is a drag onto it, over the same one nothing.
            if (engine.ButtonAt(world) is { ActOnPress: true } over && over != from) over.DropFrom(from);
            return;
        }
        var held = _held;
        var dismiss = _dismiss;
        // A button hidden meanwhile has dropped its hold: it shows again unpressed and the release does nothing.
        var kept = held is { Held: true };
        ReleaseHold();
        if (kept && (engine.ButtonAt(world) == held || MovedUnderStillPointer(held!, world))) held!.Press();
        else if (dismiss is { IsActiveAndEnabled: true } && engine.HitTest(world)?.GameObject == dismiss.GameObject) dismiss.OnClick.Invoke(engine.Logger);
    }

    /// <summary>
    /// A button that moved while held under a pointer that stayed put (the bar lifted by an arriving banner) takes
    /// the release at the spot the player pressed on it, unless something now covers that spot.
    /// </summary>
    private bool MovedUnderStillPointer(Button held, Vector2 world)
    {
        if (Vector2.DistanceSquared(world, _pressedAt) > StillSlop * StillSlop) return false;
        var moved = WorldPosition(held) - _heldFrom;
        return moved != Vector2.Zero && engine.ButtonAt(world + moved) == held;
    }

    // Canvas units a release may stray from its press and still count as a pointer held still.
    private const float StillSlop = 8;

    private static Vector2 WorldPosition(Button b)
    {
        var p = b.GameObject.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private void ReleaseHold()
    {
        if (_held != null) _held.Held = false;
        _held = null;
        _dismiss = null;
    }
}
