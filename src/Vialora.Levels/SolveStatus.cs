namespace Vialora.Levels;

public enum SolveStatus
{
    Solved,

    /// <summary>Every reachable position was searched and none is won.</summary>
    Unsolvable,

    /// <summary>The node budget ran out before an answer.</summary>
    GaveUp,
}
