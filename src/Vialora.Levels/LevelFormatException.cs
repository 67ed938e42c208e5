namespace Vialora.Levels;

/// <summary>A level file that cannot be read as <c>{"ids":[...]}</c>.</summary>
public sealed class LevelFormatException : FormatException
{
    public LevelFormatException(string message)
        : base(message)
    {
    }

    public LevelFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
