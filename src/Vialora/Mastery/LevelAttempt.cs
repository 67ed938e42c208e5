using Vialora.Platform;
using Vialora.Platform.Storage;

namespace Vialora.Mastery;

/// <summary>
/// The attempt at the board on screen: which level it is and how many pours have run on it. The count is stored, so
/// closing the game and coming back to the saved board does not wipe it. Main thread.
/// </summary>
public sealed class LevelAttempt
{
    /// <summary>Pours that ran since the level was started (Next, Retry, a fresh level); undone ones stay counted.</summary>
    public const string PoursKey = "LevelPours";

    /// <summary>The level (from 0) of the board on screen, −1 before the first; it stays the won level while the win panel shows.</summary>
    public int Level { get; private set; } = -1;

    /// <summary>The attempt of <paramref name="engine"/>, made at its first use.</summary>
    public static LevelAttempt Of(Engine engine) => engine.Parts.Get<LevelAttempt>() ?? engine.Parts.SetIfAbsent(new LevelAttempt());

    public static int Pours(IKeyValueStore store) => Math.Clamp(store.GetInt(PoursKey), 0, 999_999);

    /// <param name="fresh">the level starts from its beginning; false when a saved board comes back</param>
    public static void Started(Platform.Engine engine, int level, bool fresh)
    {
        Of(engine).Level = level;
        if (fresh) engine.Store.SetInt(PoursKey, 0);
        // Worked out now, so that the win is scored in its own frame.
        ParBook.Of(engine).Prepare(level);
    }

    public static void Poured(IKeyValueStore store) => store.SetInt(PoursKey, Pours(store) + 1);
}
