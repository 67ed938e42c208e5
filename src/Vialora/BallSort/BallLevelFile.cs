using System.Runtime.CompilerServices;
using Vialora.Levels;
using Vialora.Platform.Logging;
using Vialora.Platform.Resources;
using Vialora.Platform.Scene;
using Vialora.Play;

namespace Vialora.BallSort;

/// <summary>
/// Reads the ball-sort level of a number from the shared level files. A level with no file is generated, as the
/// liquid puzzle does; a broken file is logged as an Error and gives null, so the board on screen stays.
/// </summary>
public static class BallLevelFile
{
    // The liquid puzzle's level files and bound: both games read the same files.
    public const string Prefix = GameController.LevelPrefix;

    // The highest file number per level folder, looked up once a game: one table for each game\'s resources.
    private static readonly ConditionalWeakTable<ResourceStore, Dictionary<string, int>> LastFiles = new();

    /// <summary>Larger than any level; a file this big is broken, not a board.</summary>
    public const int MaxFileChars = ResourceStore.MaxTextBytes;

    /// <summary>More tubes than this is not a level but a broken file.</summary>
    public const int MaxTubes = GameController.MaxFileTubes;

    /// <summary>The ids of level <paramref name="number"/>, four slots a tube, top slot first; null when unusable.</summary>
    public static int[]? Read(ResourceStore resources, Logger log, int number, int paletteSize)
    {
        var path = Prefix + number;
        var text = resources.LoadText(path, out var unreadable, MaxFileChars);
        int[] ids;
        if (unreadable != null)
        {
            log.Error($"ball sort: level file {path} is broken: {unreadable}");
            return null;
        }
        if (text == null)
        {
            // No file: the generated level of that number, as the liquid puzzle plays it; a gap among the
            // shipped files is worth an Error.
            if (number <= LastFile(resources)) log.Error($"ball sort: level file {path} is missing; the generated level {number} is played instead");
            try
            {
                ids = LevelGenerator.Generate(number);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or OverflowException)
            {
                log.Error($"ball sort: level {number} could not be made: {e.Message}");
                return null;
            }
        }
        else
        {
            try
            {
                ids = LevelIds.ReadJson(text);
            }
            catch (LevelFormatException e)
            {
                log.Error($"ball sort: level file {path} is broken: {e.Message}");
                return null;
            }
        }
        var problem = Check(ids, paletteSize);
        if (problem != null)
        {
            log.Error($"ball sort: level file {path} is broken: {problem}");
            return null;
        }
        var whole = ids.Length / 4 * 4;
        var board = ids[..whole];
        if (Settle(board)) log.Warning($"ball sort: level file {path} has gaps under balls; they were let down");
        return board;
    }

    private static string? Check(int[] ids, int paletteSize)
    {
        var tubes = ids.Length / 4;
        if (tubes == 0) return "it has no tube";
        if (tubes > MaxTubes) return $"{tubes} tubes is more than a board holds";
        for (var i = 0; i < tubes * 4; i++)
        {
            if (ids[i] < 0) return $"negative colour id {ids[i]}";
            if (ids[i] >= paletteSize) return $"colour id {ids[i]} is beyond the palette of {paletteSize - 1} colours";
        }
        return null;
    }

    /// <summary>Lets balls that float over an empty slot down to the bottom, in order; true when any moved.</summary>
    internal static bool Settle(int[] ids)
    {
        var moved = false;
        Span<int> balls = stackalloc int[4];
        for (var t = 0; t < ids.Length / 4; t++)
        {
            var n = 0;
            for (var j = 0; j < 4; j++)
                if (ids[4 * t + j] != 0) balls[n++] = ids[4 * t + j];
            for (var j = 0; j < 4; j++)
            {
                var c = j < 4 - n ? 0 : balls[j - (4 - n)];
                if (ids[4 * t + j] != c) moved = true;
                ids[4 * t + j] = c;
            }
        }
        return moved;
    }

    /// <summary>The highest level number that has a file in the folder the level files come from.</summary>
    private static int LastFile(ResourceStore resources)
    {
        var dir = LevelFiles.Folder(resources);
        if (dir == null) return 0;
        var known = LastFiles.GetValue(resources, static _ => new Dictionary<string, int>(StringComparer.Ordinal));
        lock (known)
        {
            if (known.TryGetValue(dir, out var found)) return found;
        }
        var last = LevelFiles.Last(dir);
        lock (known) known[dir] = last;
        return last;
    }
}
