namespace Vialora.BallSort;

/// <summary>
/// One move on the undo stack: the slots that gave balls (topmost first) and the slots that took them (lowest
/// first), paired entry by entry. They are the very lists the board moved with, cut to one length.
/// </summary>
public readonly record struct UndoSt(List<Ball> BallsA, List<Ball> BallsB);
