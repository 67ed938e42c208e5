using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vialora.Play;

/// <summary>The stored forms of positions and histories: compact JSON, members in field order.</summary>
public static class LevelJson
{
    /// <summary>The most tubes a stored position may have: a level file's most plus the extra tubes.</summary>
    public const int MaxTubes = GameController.MaxFileTubes + GameController.MaxMoreTube;

    public static string Write(Level level) => JsonSerializer.Serialize(level, LevelJsonContext.Default.Level);
    public static string Write(ListLevel history) => JsonSerializer.Serialize(history, LevelJsonContext.Default.History);
    public static string Write(HistoryBlock block) => JsonSerializer.Serialize(block, LevelJsonContext.Default.HistoryBlock);

    /// <summary>
    /// A stored part of a history as written, its snapshots unchecked, or null with the reason when the text is not
    /// one; "SavedUndo" and the blocks alike (the former has no block number).
    /// </summary>
    public static HistoryBlock? ReadBlock(string text, out string? problem)
    {
        problem = null;
        try
        {
            var block = JsonSerializer.Deserialize(text, LevelJsonContext.Default.HistoryBlock);
            if (block?.Levels == null) problem = "no Levels";
            return problem == null ? block : null;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>A position read back, or null with the reason when the text is not a well-formed one.</summary>
    public static Level? ReadLevel(string text, out string? problem)
    {
        problem = null;
        try
        {
            var level = JsonSerializer.Deserialize(text, LevelJsonContext.Default.Level);
            problem = Check(level);
            return problem == null ? level : null;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }

    public static ListLevel? ReadHistory(string text, out string? problem)
    {
        problem = null;
        try
        {
            var history = JsonSerializer.Deserialize(text, LevelJsonContext.Default.History);
            if (history?.Levels == null) problem = "no Levels";
            else
                foreach (var l in history.Levels)
                    if ((problem = Check(l)) != null) break;
            return problem == null ? history : null;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Why <paramref name="level"/> is not a position the game could have stored, or null.</summary>
    public static string? Check(Level? level)
    {
        if (level?.Tubes == null) return "no Tubes";
        // The limits of a level file and its extra tubes: a bigger board was never one the game saved.
        if (level.Tubes.Length > MaxTubes) return $"{level.Tubes.Length} tubes is more than a board holds";
        foreach (var t in level.Tubes)
        {
            if (t?.Layers == null) return "a tube without layers";
            if (t.Layers.Length > 4) return "a tube with more than 4 layers";
            foreach (var c in t.Layers)
                if (c < 0) return "a negative colour id";
        }
        return null;
    }
}

/// <summary>
/// One stored part of an undo history, its snapshots newest first: "SavedUndo" with the number of full blocks
/// stored before it, or a block with its own number, so a block under another block's key, or one gone, is told
/// apart. Parts written before these numbers were kept have none.
/// </summary>
public sealed class HistoryBlock
{
    [JsonPropertyName("Levels")]
    public List<Level> Levels { get; set; } = new();

    [JsonPropertyName("Blocks"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? Blocks { get; set; }

    [JsonPropertyName("Block"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? Block { get; set; }
}

[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(Level))]
[JsonSerializable(typeof(ListLevel), TypeInfoPropertyName = "History")]
[JsonSerializable(typeof(HistoryBlock))]
internal sealed partial class LevelJsonContext : JsonSerializerContext;
