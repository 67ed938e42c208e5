using Vialora.Platform.Storage;

namespace Vialora.Mastery;

/// <summary>
/// The best result of each level won, kept in the settings store. One key per level holds stars and pours together,
/// so a kill between two writes can never pair a new star count with an old pour count; the store commits a frame's
/// changes together, so a key is either the old best or the new one.
/// </summary>
public static class LevelResults
{
    /// <summary>Levels are numbered from 0 here, as <c>CurrentLevel</c> is; the list shows them from 1.</summary>
    public static string Key(int level) => "Best." + level;

    /// <summary>The best of a level, or null when it was never won (or its stored value does not read).</summary>
    public static (int Stars, int Pours)? Best(IKeyValueStore store, int level)
    {
        var key = Key(level);
        if (!store.HasKey(key)) return null;
        // stars * 1,000,000 + pours: one integer, so one row and one write.
        var packed = store.GetInt(key, -1);
        if (packed < 1_000_000 || packed > 3_999_999) return null;
        return (packed / 1_000_000, packed % 1_000_000);
    }

    public static int BestStars(IKeyValueStore store, int level) => Best(store, level)?.Stars ?? 0;

    /// <summary>Stores a win unless the level has a better one: more stars, or as many in fewer pours. Never lowers it.</summary>
    public static bool Record(IKeyValueStore store, int level, int stars, int pours)
    {
        stars = Math.Clamp(stars, 1, 3);
        pours = Math.Clamp(pours, 0, 999_999);
        if (Best(store, level) is { } best && (best.Stars > stars || (best.Stars == stars && best.Pours <= pours))) return false;
        store.SetInt(Key(level), stars * 1_000_000 + pours);
        return true;
    }
}
