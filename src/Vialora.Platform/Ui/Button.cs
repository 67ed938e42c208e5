using System.Numerics;
using Vialora.Platform.Scene;

namespace Vialora.Platform.Ui;

/// <summary>
/// A button: taps that hit its target graphic (or any raycast graphic below it in the hierarchy)
/// invoke <see cref="OnClick"/> while it is interactable.
/// </summary>
public sealed class Button : Component
{
    private static readonly Color Disabled = new(0.8f, 0.8f, 0.8f, 0.55f);
    // Held: a shade darker and still opaque; drawn smaller and lower too (PressedLook), where disabled is faded.
    private static readonly Color Pressed = new(0.86f, 0.86f, 0.9f, 1f);

    /// <summary>A held button is drawn at this scale about its centre, this many canvas units lower: pushed in.</summary>
    public const float PressedScale = 0.95f, PressedDrop = 5f;
    private bool _interactable = true;
    private bool _held;
    private Graphic? _target;

    public ButtonClickedEvent OnClick { get; } = new();

    public Graphic? TargetGraphic
    {
        get => _target ??= GetComponent<Graphic>();
        set { _target = value; ApplyTint(); }
    }

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    /// <summary>Acts as soon as the pointer goes down on it (tubes), rather than on release over it.</summary>
    public bool ActOnPress { get; set; }

    /// <summary>The pointer went down on this button and has not come up yet: it shows its pressed look.</summary>
    public bool Held
    {
        get => _held;
        internal set { _held = value; ApplyTint(); }
    }

    /// <summary>
    /// The drawing-only transform of a held button's object, in its own space (before its local matrix): smaller
    /// about the rectangle's centre and a little lower. Hit-testing keeps the button's whole rectangle.
    /// </summary>
    public static Matrix3x2 PressedLook(RectTransform rt)
    {
        var (min, size) = rt.LocalRect;
        var c = min + size / 2;
        return Matrix3x2.CreateTranslation(-c) * Matrix3x2.CreateScale(PressedScale) * Matrix3x2.CreateTranslation(c.X, c.Y - PressedDrop);
    }

    /// <summary>
    /// A press that went down on another button acting on press came up over this one, also acting on press (a drag
    /// from there to here); it is given the button pressed. Raised only while this button is active and interactable.
    /// </summary>
    public event Action<Button>? DroppedFrom;

    internal void DropFrom(Button source)
    {
        if (IsActiveAndEnabled && _interactable) DroppedFrom?.Invoke(source);
    }

    /// <summary>Unscaled time of the last accepted tap, for the pressed look.</summary>
    public double PressedAt { get; private set; } = double.NegativeInfinity;

    private void ApplyTint()
    {
        if (TargetGraphic is { } g) g.StateTint = !_interactable ? Disabled : _held ? Pressed : Color.White;
    }

    protected internal override void Awake() => ApplyTint();

    protected internal override void OnDisable()
    {
        // A hidden button keeps no pressed look for when it shows again.
        if (_held) Held = false;
    }

    /// <summary>What a player's tap does; false when the button ignores it.</summary>
    public bool Press()
    {
        if (!IsActiveAndEnabled || !_interactable) return false;
        PressedAt = GameObject.Engine.Clock.UnscaledTime;
        OnClick.Invoke(Engine.Logger);
        return true;
    }
}
