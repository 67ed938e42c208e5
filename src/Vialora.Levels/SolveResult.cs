namespace Vialora.Levels;

/// <summary>What a search found. <see cref="Moves"/> is empty unless <see cref="Status"/> is <see cref="SolveStatus.Solved"/>.</summary>
public sealed class SolveResult
{
    internal SolveResult(SolveStatus status, IReadOnlyList<Move> moves, int nodesExpanded)
    {
        Status = status;
        Moves = moves;
        NodesExpanded = nodesExpanded;
    }

    public SolveStatus Status { get; }

    public IReadOnlyList<Move> Moves { get; }

    /// <summary>Positions taken off the search frontier; this is what the node budget counts.</summary>
    public int NodesExpanded { get; }

    public bool IsSolved => Status == SolveStatus.Solved;
}
