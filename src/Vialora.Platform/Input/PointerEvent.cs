namespace Vialora.Platform.Input;

/// <summary>A press or a release of the pointer at a canvas point (origin top left, y down).</summary>
public readonly record struct PointerEvent(bool Down, float X, float Y);
