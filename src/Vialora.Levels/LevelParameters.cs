namespace Vialora.Levels;

/// <summary>
/// What a level should be: colours (4 layers each, dealt into one full tube per colour), empty tubes after them,
/// the band its shortest solution should fall in, and how many pours one extra empty tube must save (0 = no demand).
/// Level 1 is a fixed board and only reports its one colour and one-pour solution here.
/// </summary>
public readonly record struct LevelParameters(int Colours, int EmptyTubes, int MinMoves, int MaxMoves, int MinExtraTubeGain);
