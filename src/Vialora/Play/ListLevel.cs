namespace Vialora.Play;

/// <summary>The undo history of a level: snapshots, newest first.</summary>
public sealed class ListLevel
{
    public List<Level> Levels { get; set; } = new();
}
