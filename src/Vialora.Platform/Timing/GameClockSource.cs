namespace Vialora.Platform.Timing;

/// <summary>Holds the clock so that services made before the engine is complete can read it.</summary>
internal sealed class GameClockSource
{
    public GameClock Clock { get; } = new();
}
