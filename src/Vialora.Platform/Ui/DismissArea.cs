using Vialora.Platform.Scene;

namespace Vialora.Platform.Ui;

/// <summary>
/// A backdrop that a click on it dismisses what lies over it: a pointer press on its graphic released over the same
/// graphic runs <see cref="OnClick"/>. It is not a button: a press that began elsewhere (inside a popup) and is
/// released over it does nothing, and programmatic taps and button lookups pass it by. Main thread only.
/// </summary>
public sealed class DismissArea : Component
{
    public ButtonClickedEvent OnClick { get; } = new();
}
