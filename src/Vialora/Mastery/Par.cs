using Vialora.Platform;

namespace Vialora.Mastery;

/// <summary>The fewest pours that solve each level from its start, without the extra tube. Main thread.</summary>
public static class Par
{
    /// <summary>
    /// Par of a level (numbered from 0, as <c>CurrentLevel</c> is), or null while it is not known yet: a level the
    /// shipped table does not hold is searched on a worker, and its par is here a moment later.
    /// <c>Proved</c> is false where the search stopped at its budget and the figure is the best it found.
    /// </summary>
    public static (int Pours, bool Proved)? Of(Platform.Engine engine, int level) => ParBook.Of(engine).Get(level) is { } p ? (p.Pours, p.Proved) : null;
}
