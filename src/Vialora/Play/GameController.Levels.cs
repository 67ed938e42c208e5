using System.Text.Json;
using Vialora.Levels;
using Vialora.Platform;

namespace Vialora.Play;

public sealed partial class GameController
{
    public const string LevelPrefix = "VialoraLevels/lv_";

    /// <summary>More tubes than this in a file is not a level but a broken file.</summary>
    public const int MaxFileTubes = 40;

    private int? _lastLevelFile;

    /// <summary>
    /// Reads the level of <see cref="CurrentLevel"/> from its file (or, past the last file, generates it).
    /// Clears the saved board and sets the undo supply to 5 first. A missing or broken file is replaced by the
    /// generated level of the same number, with an Error that says why, so there is always a board to play.
    /// </summary>
    public Level? GetLevel()
    {
        SavedLevel = null;
        SavedUndo = null;
        UndoCount.Value = 5;
        if (Session != null) return Session.Board();
        return ReadLevel(CurrentLevel);
    }

    /// <summary>The board of level <paramref name="index"/> (from 0) from its file, or generated; see <see cref="GetLevel"/>.</summary>
    public Level ReadLevel(int index)
    {
        var n = index + 1;
        var ids = ReadLevelFile(n, out var problem);
        if (ids == null)
        {
            if (problem != null) Engine.Logger.Error($"level file {LevelPrefix + n} is broken: {problem}; the generated level {n} is played instead");
            ids = LevelGenerator.Generate(n);
        }
        var tubes = LevelIds.Decode(ids);
        var level = new Level(new TubeDescriptor[tubes.Length]);
        for (var i = 0; i < tubes.Length; i++) level.Tubes[i] = new TubeDescriptor(tubes[i]);
        return level;
    }

    /// <summary>
    /// The ids of the file that <paramref name="level"/> (from 0, as <see cref="CurrentLevel"/>) plays, or null when
    /// the level is generated instead: past the last file, or its file is broken. Reads the file; logs nothing.
    /// </summary>
    internal int[]? FileIdsOf(int level) => ReadLevelFile(level + 1, out _);

    /// <summary>The checked ids of lv_N, or null with <paramref name="problem"/> saying why (null when there is no file past the last).</summary>
    private int[]? ReadLevelFile(int n, out string? problem)
    {
        var text = Engine.Resources.LoadText(LevelPrefix + n, out var unreadable);
        int[]? ids = null;
        problem = null;
        if (text != null)
        {
            ids = ReadIds(text, out problem);
            problem ??= ids == null ? null : CheckIds(ids);
        }
        else if (unreadable != null) problem = unreadable;
        else if (n <= LastLevelFile) problem = "it is missing";
        return problem == null ? ids : null;
    }

    private string? CheckIds(int[] ids)
    {
        var count = ids.Length / 4;
        if (count == 0) return "it has no tube";
        if (count > MaxFileTubes) return $"{count} tubes is more than a board holds";
        foreach (var id in ids)
        {
            if (id < 0) return $"negative colour id {id}";
            if (id >= Colors.Count) return $"colour id {id} is beyond the palette of {Colors.Count - 1} colours";
        }
        return null;
    }

    /// <summary>The "ids" of a level file: an object whose members are all integer arrays.</summary>
    internal static int[]? ReadIds(string text, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }
            int[]? ids = null;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.Array)
                {
                    problem = $"\"{member.Name}\" is not an array of integers";
                    return null;
                }
                var values = new int[member.Value.GetArrayLength()];
                var i = 0;
                foreach (var v in member.Value.EnumerateArray())
                {
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out values[i++]))
                    {
                        problem = $"\"{member.Name}\" is not an array of integers";
                        return null;
                    }
                }
                if (member.Name == "ids") ids = values;
            }
            if (ids == null) problem = "\"ids\" is missing";
            return ids;
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return null;
        }
    }

    /// <summary>The highest level number that has a file; levels past it are generated.</summary>
    private int LastLevelFile => _lastLevelFile ??= LevelFiles.Last(LevelFiles.Folder(Engine.Resources));
}
