namespace Vialora.Platform.Input;

/// <summary>
/// A press or a release of the pointer at a canvas point (origin top left, y down). <see cref="FromPointer"/>: the
/// real pointer's (the tool windows have seen it already), else a script's tap.
/// </summary>
public readonly record struct PointerEvent(bool Down, float X, float Y, bool FromPointer = true);
