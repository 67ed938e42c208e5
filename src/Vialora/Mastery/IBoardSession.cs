using Vialora.Play;

namespace Vialora.Mastery;

/// <summary>A board the play controller runs beside the level progression. Main thread.</summary>
public interface IBoardSession
{
    /// <summary>The title shown over the board.</summary>
    string Title { get; }

    /// <summary>The level (from 0) the board is, scored and par'd as that level; −1 for a board that is no level.</summary>
    int Level { get; }

    /// <summary>A fresh copy of the board at its start (every start and retry asks again).</summary>
    Level Board();

    /// <summary>The board is won; may come more than once for one win.</summary>
    void Won(bool usedExtraTube);

    /// <summary>The win panel's Next over the won board: the board is done with.</summary>
    void Leave();
}
