namespace Vialora.Levels;

/// <summary>What one search found; <see cref="Moves"/> only when asked for, since the generator needs just the length.</summary>
internal readonly record struct SearchOutcome(SolveStatus Status, int Length, int Nodes, Move[]? Moves)
{
    public bool IsSolved => Status == SolveStatus.Solved;

    public SolveResult ToResult() => new(Status, IsSolved ? Moves ?? [] : [], Nodes);
}
