using System.Text.Json.Serialization;

namespace Vialora.Play;

/// <summary>The undo history of a level: snapshots, newest first.</summary>
public sealed class ListLevel
{
    [JsonPropertyName("Levels")]
    public List<Level> Levels { get; set; } = new();
}
