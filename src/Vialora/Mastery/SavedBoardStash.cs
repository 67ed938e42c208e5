using Vialora.Platform.Storage;

namespace Vialora.Mastery;

/// <summary>
/// Keeps the current level's saved board, its undo history, its extra tubes, the undo supply and its pour count aside while another
/// board is played, under "Replay." keys, and puts them back unchanged. Both moves happen within one frame, so the
/// store commits each whole: a kill at any moment leaves either the keys in place or the keys aside, never half.
/// </summary>
public static class SavedBoardStash
{
    public const string Prefix = "Replay.";

    /// <summary>Set while the keys are aside; at the next start it means the game stopped during another board.</summary>
    public const string ActiveKey = Prefix + "Active";

    private static readonly string[] Keys = ["SavedLevel", "SavedUndo", "SavedUndoBlocks", "MoreTube", "nUndo", LevelAttempt.PoursKey];
    private const string BlockPrefix = "SavedUndo.";

    public static bool IsAside(IKeyValueStore store) => store.HasKey(ActiveKey);

    // The keys of the board and its history: the fixed ones and every history block ("SavedUndo.1" ...).
    private static bool Moves(string key) => Array.IndexOf(Keys, key) >= 0 || key.StartsWith(BlockPrefix, StringComparison.Ordinal);

    /// <summary>Copies the keys aside (a copy already aside is kept: the current level's keys are those).</summary>
    public static void PutAside(IKeyValueStore store)
    {
        if (IsAside(store)) return;
        foreach (var (key, value) in store.All())
        {
            if (!Moves(key)) continue;
            Copy(store, Prefix + key, value);
        }
        store.SetInt(ActiveKey, 1);
    }

    /// <summary>Puts the keys back as they were when set aside, dropping what the other board stored under them.</summary>
    public static bool Restore(IKeyValueStore store)
    {
        if (!IsAside(store)) return false;
        var all = store.All();
        foreach (var (key, _) in all)
            if (Moves(key)) store.DeleteKey(key);
        foreach (var (key, value) in all)
        {
            if (!key.StartsWith(Prefix, StringComparison.Ordinal) || key == ActiveKey) continue;
            var original = key[Prefix.Length..];
            if (Moves(original)) Copy(store, original, value);
            store.DeleteKey(key);
        }
        store.DeleteKey(ActiveKey);
        return true;
    }

    private static void Copy(IKeyValueStore store, string key, object value)
    {
        if (value is int i) store.SetInt(key, i);
        else store.SetString(key, value as string ?? "");
    }
}
