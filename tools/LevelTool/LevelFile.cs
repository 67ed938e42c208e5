using Vialora.Levels;

namespace LevelTool;

internal static class LevelFile
{
    /// <summary>The tubes of a level file, or null after printing why it cannot be read.</summary>
    public static int[][]? Read(string path)
    {
        try
        {
            return LevelIds.Decode(LevelIds.ReadJson(File.ReadAllText(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or LevelFormatException)
        {
            Console.Error.WriteLine($"{path}: {e.Message}");
            return null;
        }
    }
}
