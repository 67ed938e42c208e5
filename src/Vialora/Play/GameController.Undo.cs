using System.Collections;
using System.Numerics;
using R3;
using Vialora.Ads;
using Vialora.Platform;
using Vialora.Platform.Routines;
using Vialora.Platform.Tweening;
using Vialora.Platform.Ui;
using Vialora.Remote;
using Vialora.Tube;

namespace Vialora.Play;

public sealed partial class GameController
{
    /// <summary>The most undos a stored supply may hold; far more than ads could ever give, far from overflowing.</summary>
    public const int MaxUndo = 999_999;

    /// <summary>The saved unfinished board; an unreadable one, or one beyond what a level file may hold, counts as none.</summary>
    public Level? SavedLevel
    {
        get
        {
            if (!Engine.Store.HasKey("SavedLevel")) return null;
            var level = LevelJson.ReadLevel(Engine.Store.GetString("SavedLevel"), out var problem);
            problem ??= CheckPalette(level!);
            if (problem == null && level!.Tubes.Length == 0) problem = "no tube";
            if (problem == null) return level;
            Engine.Logger.Warning($"saved board ignored: {problem}");
            return null;
        }
        set
        {
            if (value == null) Engine.Store.DeleteKey("SavedLevel");
            else Engine.Store.SetString("SavedLevel", LevelJson.Write(value));
        }
    }

    /// <summary>Full history blocks before "SavedUndo", oldest first: "SavedUndo.1" ... "SavedUndo.N"; N is in <see cref="HistoryBlocksKey"/>.</summary>
    internal const string HistoryBlocksKey = "SavedUndoBlocks";

    /// <summary>
    /// Snapshots per stored history block. The history is stored in blocks counted from its oldest end, so a pour's
    /// save rewrites only "SavedUndo" (the newest snapshots, in the form it always had) and not the whole history: a
    /// long one would otherwise be rewritten as one large string on every pour. A block stays well under the size at
    /// which .NET puts a string on the large-object heap.
    /// </summary>
    internal const int HistoryBlock = 32;

    // Content hash of each full block as last written to the store this session, oldest first.
    private readonly List<ulong> _storedBlocks = new();
    // Block keys found in the store that no write of this session has accounted for yet; null until looked for.
    private List<int>? _strayBlocks;
    private readonly HistoryBlock _headWriter = new();
    private readonly HistoryBlock _blockWriter = new();

    internal static string HistoryBlockKey(int block) => "SavedUndo." + block;

    /// <summary>The saved undo history of the saved board; see <see cref="ReadSavedUndo"/>.</summary>
    public ListLevel? SavedUndo
    {
        get => SavedLevel is { } board ? ReadSavedUndo(board) : null;
        set
        {
            if (value == null)
            {
                Engine.Store.DeleteKey("SavedUndo");
                DeleteHistoryBlocks(0);
                return;
            }
            WriteSavedUndo(value.Levels, 0);
        }
    }

    // The saved board whose stored history is still to be read; null when there is none to read.
    private Level? _historyFor;
    private int _updatesWithHistoryPending;

    // Everything that reads or changes the history comes through PreviousState, so a save never writes a history
    // that was not read whole first, and undo never looks at one not read yet.
    private void ReadPendingHistory()
    {
        if (_historyFor is not { } board) return;
        _historyFor = null;
        if (ReadSavedUndo(board) is not { } history) return;
        _previousState = history;
        // A long history's reading leaves megabytes of text and parse garbage behind, once: give it back now.
        if (history.Levels.Count >= LongHistory) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private const int LongHistory = 1000;

    /// <summary>
    /// The saved undo history of <paramref name="board"/>, newest first. It is read from the newest end and ends
    /// before the first snapshot that does not read or cannot be a past position of this board (other colours or
    /// counts of them, another number of tubes), with a Warning naming the key that holds it; what is newer is kept.
    /// Null when there is none.
    /// </summary>
    private ListLevel? ReadSavedUndo(Level board)
    {
        _storedBlocks.Clear();
        // Counting follows the keys the store holds, never up to a stored number, which may be anything.
        var present = StoredBlockNumbers();
        _strayBlocks = present;
        if (!Engine.Store.HasKey("SavedUndo")) return null;
        var key = "SavedUndo";
        var head = LevelJson.ReadBlock(Engine.Store.GetString(key), out var problem);
        if (head != null && head.Block != null) problem = $"holds history block {head.Block}";
        else if (head?.Blocks < 0) problem = $"counts {head.Blocks} history blocks";
        // The head counts the blocks under it; one written before it did is taken to sit on every block there is.
        var blocks = head?.Blocks ?? (present.Count > 0 ? present[^1] : 0);
        if (problem == null) CheckBlockCount(blocks);

        var colours = ColourCounts(board);
        var levels = new List<Level>();
        if (problem == null) problem = TakeSnapshots(head!.Levels, levels, board, colours);
        var whole = problem == null;
        for (var b = blocks; problem == null && b >= 1; b--)
        {
            key = HistoryBlockKey(b);
            var block = Engine.Store.HasKey(key) ? LevelJson.ReadBlock(Engine.Store.GetString(key), out problem) : null;
            if (problem == null && block == null) problem = "is missing";
            else if (problem == null && block!.Block is { } number && number != b) problem = $"holds history block {number}";
            else if (problem == null && block!.Levels.Count != HistoryBlock) problem = $"holds {block.Levels.Count} snapshots";
            if (problem == null) problem = TakeSnapshots(block!.Levels, levels, board, colours);
            if (problem == null) _storedBlocks.Insert(0, Hash(block!.Levels, 0, HistoryBlock));
            else whole = false;
        }
        // Blocks are counted from the oldest end: a history cut short is stored anew from its first block.
        if (!whole) _storedBlocks.Clear();
        if (problem != null)
        {
            var kept = levels.Count == 0 ? "" : $"; the {levels.Count} newer snapshots are kept";
            Engine.Logger.Warning($"saved undo history ignored from \"{key}\" on: {problem}{kept}");
        }
        // A snapshot equal to the board takes no move back; earlier versions could store one.
        var same = 0;
        while (same < levels.Count && SameBoard(levels[same], board)) same++;
        if (same > 0)
        {
            levels.RemoveRange(0, same);
            Engine.Logger.Log($"saved undo history: {same} snapshot(s) equal to the board dropped");
        }
        return levels.Count == 0 && problem != null ? null : new ListLevel { Levels = levels };
    }

    // Appends the snapshots of one stored part to the history until one cannot be a past position of the board.
    private string? TakeSnapshots(List<Level> part, List<Level> into, Level board, int[] colours)
    {
        for (var i = 0; i < part.Count; i++)
        {
            var snapshot = part[i];
            var problem = LevelJson.Check(snapshot) ?? CheckPalette(snapshot);
            if (problem == null && snapshot.Tubes.Length != board.Tubes.Length)
                problem = $"{snapshot.Tubes.Length} tubes where the board has {board.Tubes.Length}";
            if (problem == null && !ColourCounts(snapshot).AsSpan().SequenceEqual(colours))
                problem = "other colours than the board's";
            if (problem != null) return $"snapshot {i}: {problem}";
            if (into.Count > 0) ShareUnchangedTubes(snapshot, into[^1]);
            into.Add(snapshot);
        }
        return null;
    }

    // A pour changes two tubes: neighbouring snapshots hold the others alike. They share one descriptor, so a long
    // history keeps about two tubes a move instead of the whole board. Safe because no one changes a descriptor's
    // layers in place: a change puts in a new descriptor (see MoveLayer).
    private static void ShareUnchangedTubes(Level snapshot, Level neighbour)
    {
        var tubes = snapshot.Tubes;
        var other = neighbour.Tubes;
        for (var i = 0; i < tubes.Length && i < other.Length; i++)
            if (!ReferenceEquals(tubes[i], other[i]) && tubes[i].Layers.AsSpan().SequenceEqual(other[i].Layers)) tubes[i] = other[i];
    }

    // Every layer's colour id, sorted: two positions of one level hold the same.
    private static int[] ColourCounts(Level level)
    {
        var n = 0;
        foreach (var t in level.Tubes) n += t.Layers.Length;
        var all = new int[n];
        n = 0;
        foreach (var t in level.Tubes)
            foreach (var c in t.Layers) all[n++] = c;
        Array.Sort(all);
        return all;
    }

    private static bool SameBoard(Level a, Level b)
    {
        if (a.Tubes.Length != b.Tubes.Length) return false;
        for (var i = 0; i < a.Tubes.Length; i++)
            if (!a.Tubes[i].Layers.AsSpan().SequenceEqual(b.Tubes[i].Layers)) return false;
        return true;
    }

    // A stored block count that is not the history's says so; the count is rewritten with the next save.
    private void CheckBlockCount(int blocks)
    {
        var has = Engine.Store.HasKey(HistoryBlocksKey);
        var stored = Engine.Store.GetInt(HistoryBlocksKey);
        if (has ? stored == blocks : blocks == 0) return;
        var what = has ? $"stored \"{HistoryBlocksKey}\" {stored} does not match" : $"\"{HistoryBlocksKey}\" is missing for";
        Engine.Logger.Warning($"{what} the {blocks} blocks of the saved undo history");
    }

    /// <summary>The numbers of the "SavedUndo.k" keys the store holds, ascending.</summary>
    private List<int> StoredBlockNumbers()
    {
        var numbers = new List<int>();
        const string prefix = "SavedUndo.";
        foreach (var (key, _) in Engine.Store.All())
            if (key.StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(key.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var b)
                && b >= 1 && HistoryBlockKey(b) == key)
                numbers.Add(b);
        numbers.Sort();
        return numbers;
    }

    /// <summary>Stores <paramref name="levels"/> from index <paramref name="newest"/> on: the snapshots before it are left out.</summary>
    private void WriteSavedUndo(List<Level> levels, int newest)
    {
        var n = levels.Count - newest;
        var full = n / HistoryBlock;
        for (var b = 1; b <= full; b++)
        {
            // Block b, oldest first, is levels[Count - b*32 .. Count - (b-1)*32), kept newest first like the history.
            var start = levels.Count - b * HistoryBlock;
            var hash = Hash(levels, start, HistoryBlock);
            if (b <= _storedBlocks.Count && _storedBlocks[b - 1] == hash && Engine.Store.HasKey(HistoryBlockKey(b))) continue;
            Engine.Store.SetString(HistoryBlockKey(b), WriteBlock(levels, start, b));
            if (b <= _storedBlocks.Count) _storedBlocks[b - 1] = hash;
            else _storedBlocks.Add(hash);
        }
        DeleteHistoryBlocks(full);
        if (Engine.Store.GetInt(HistoryBlocksKey) != full || !Engine.Store.HasKey(HistoryBlocksKey))
        {
            if (full == 0) Engine.Store.DeleteKey(HistoryBlocksKey);
            else Engine.Store.SetInt(HistoryBlocksKey, full);
        }
        Engine.Store.SetString("SavedUndo", WriteHead(levels, newest, n - full * HistoryBlock, full));
    }

    // Blocks past the first `keep` go: the history got shorter, or was dropped. Blocks 1 to `keep` have just been written.
    private void DeleteHistoryBlocks(int keep)
    {
        for (var b = keep + 1; b <= _storedBlocks.Count; b++) Engine.Store.DeleteKey(HistoryBlockKey(b));
        if (_storedBlocks.Count > keep) _storedBlocks.RemoveRange(keep, _storedBlocks.Count - keep);
        // Keys this session did not write are looked for once in the store, not counted up to a stored number.
        if (_strayBlocks == null)
        {
            _strayBlocks = StoredBlockNumbers();
            CheckBlockCount(_strayBlocks.Count > 0 ? _strayBlocks[^1] : 0);
        }
        foreach (var b in _strayBlocks)
            if (b > keep) Engine.Store.DeleteKey(HistoryBlockKey(b));
        _strayBlocks.Clear();
        if (keep == 0) Engine.Store.DeleteKey(HistoryBlocksKey);
    }

    private string WriteHead(List<Level> levels, int start, int count, int blocks)
    {
        var part = _headWriter.Levels;
        part.Clear();
        for (var i = start; i < start + count; i++) part.Add(levels[i]);
        _headWriter.Blocks = blocks;
        var text = LevelJson.Write(_headWriter);
        part.Clear();
        return text;
    }

    private string WriteBlock(List<Level> levels, int start, int number)
    {
        var part = _blockWriter.Levels;
        part.Clear();
        for (var i = start; i < start + HistoryBlock; i++) part.Add(levels[i]);
        _blockWriter.Block = number;
        var text = LevelJson.Write(_blockWriter);
        part.Clear();
        return text;
    }

    // FNV-1a over the snapshots' layers, tube ends marked, so a block is rewritten only when its content changed.
    private static ulong Hash(List<Level> levels, int start, int count)
    {
        var h = 14695981039346656037UL;
        for (var i = start; i < start + count; i++)
        {
            foreach (var t in levels[i].Tubes)
            {
                foreach (var c in t.Layers) h = (h ^ (uint)c) * 1099511628211UL;
                h = (h ^ 0xFFFF_FFFFUL) * 1099511628211UL;
            }
            h = (h ^ 0xFFFF_FFFEUL) * 1099511628211UL;
        }
        return h;
    }
    private string? CheckPalette(Level level)
    {
        foreach (var t in level.Tubes)
            foreach (var c in t.Layers)
                if (c >= Colors.Count) return $"colour id {c} is beyond the palette";
        return null;
    }

    private Level Snapshot()
    {
        var tubes = new TubeDescriptor[ActiveTubes.Count];
        for (var i = 0; i < tubes.Length; i++) tubes[i] = new TubeDescriptor(ActiveTubes[i].Waters.ToArray());
        return new Level(tubes);
    }

    /// <summary>Run by a source tube as its pour begins: the selection sinks back.</summary>
    public void LoadUndo()
    {
        if (From != null && From.Busy) return;
        From = null;
        UpdateCurrent();
    }

    // Snapshots put on the history by pours' first layers so far; a pour knows the number of its own.
    private int _pourSnapshots;

    /// <summary>
    /// Run by a pour just before one of its layers lands. The first one puts the board as it stands on the history:
    /// the pour's own snapshot, taken when the pour changes the board, so overlapping pours get one undo each. A
    /// later layer also goes into the snapshots of the pours whose first layer landed after this pour's: each
    /// snapshot stays the board with every pour that landed before it whole, and an undo takes back exactly one pour.
    /// Undo waits for every pour to end, so these snapshots are still the newest on the history.
    /// </summary>
    internal void NoteLanding(TubePour pour)
    {
        var history = PreviousState.Levels;
        if (pour.Moved == 0)
        {
            var snapshot = HistorySnapshot();
            if (history.Count > 0) ShareUnchangedTubes(snapshot, history[0]);
            history.Insert(0, snapshot);
            pour.Snapshot = ++_pourSnapshots;
            return;
        }
        var newer = Math.Min(_pourSnapshots - pour.Snapshot, history.Count);
        if (newer <= 0) return;
        var source = ActiveTubes.IndexOf(pour.Source);
        var target = ActiveTubes.IndexOf(pour.Target);
        for (var i = 0; i < newer; i++) MoveLayer(history[i], source, target, pour.Colour);
    }

    // The board for the history; an extra tube still to be placed is there, empty, as in the other snapshots.
    private Level HistorySnapshot()
    {
        var board = Snapshot();
        if (board.Tubes.Length >= TubeCount) return board;
        var tubes = new TubeDescriptor[TubeCount];
        for (var i = 0; i < tubes.Length; i++) tubes[i] = i < board.Tubes.Length ? board.Tubes[i] : new TubeDescriptor();
        return new Level(tubes);
    }

    private static void MoveLayer(Level level, int source, int target, int colour)
    {
        var tubes = level.Tubes;
        if (source < 0 || target < 0 || source >= tubes.Length || target >= tubes.Length) return;
        var left = tubes[source].Layers;
        var into = tubes[target].Layers;
        if (left.Length == 0 || left[^1] != colour || into.Length >= 4) return;
        tubes[source] = new TubeDescriptor(left[..^1]);
        tubes[target] = new TubeDescriptor([.. into, colour]);
    }

    /// <summary>Stores the board and its history; skipped while views are still to be placed, so a half-built board is never saved.</summary>
    public void SaveCurrentState()
    {
        if (ActiveTubes.Count != TubeCount) return;
        SaveBoard(Snapshot());
    }

    /// <summary>
    /// Stores <paramref name="board"/> and the history before it. The newest snapshots equal to the board are left
    /// out of the store: their undo would take nothing back.
    /// </summary>
    private void SaveBoard(Level board)
    {
        var history = CompleteRunningPours(ref board);
        var pending = 0;
        while (pending < history.Count && SameBoard(history[pending], board)) pending++;
        // Both keys change in the same frame, so the store commits them together.
        SavedLevel = board;
        WriteSavedUndo(history, pending);
    }

    /// <summary>
    /// The board and history as they stand once every pour that has landed a layer has landed all of its own: a game
    /// closed mid-pour must not resume on a pour split between two tubes, which no move makes. Pours that have
    /// landed nothing are left out, as is their snapshot, not yet on the history. The live history is not changed;
    /// the snapshots the running pours will still change are copies.
    /// </summary>
    private List<Level> CompleteRunningPours(ref Level board)
    {
        var history = PreviousState.Levels;
        List<TubePour>? running = null;
        foreach (var t in ActiveTubes)
            foreach (var pour in t.OwnPours)
                if (pour.Current == TubePour.Phase.Pouring && pour.Moved > 0 && pour.Moved < pour.Layers)
                    (running ??= new()).Add(pour);
        if (running == null) return history;
        // In the order their first layers landed, as the snapshots are.
        running.Sort((a, b) => a.Snapshot.CompareTo(b.Snapshot));
        board = Copy(board);
        var copies = new List<Level>(history);
        var copied = 0;
        foreach (var pour in running)
        {
            var source = ActiveTubes.IndexOf(pour.Source);
            var target = ActiveTubes.IndexOf(pour.Target);
            var newer = Math.Clamp(_pourSnapshots - pour.Snapshot, 0, copies.Count);
            for (; copied < newer; copied++) copies[copied] = Copy(copies[copied]);
            for (var layer = pour.Moved; layer < pour.Layers; layer++)
            {
                MoveLayer(board, source, target, pour.Colour);
                for (var i = 0; i < newer; i++) MoveLayer(copies[i], source, target, pour.Colour);
            }
        }
        return copies;
    }

    private static Level Copy(Level level) => new(level.Tubes.Select(t => t.Copy()).ToArray());

    /// <summary>
    /// Whether a tap on undo would do anything now: no pour is running or settling (undo waits a moment after the
    /// last one lands), the board is placed, and there is a move to take back or a video to offer for more undos.
    /// </summary>
    public bool UndoAvailable
    {
        get
        {
            if (!IsPourComplete || IsPlacing || AnyPourUnderWay()) return false;
            return UndoCount.Value < 1 || PreviousState.Levels.Count > 0;
        }
    }

    private bool AnyPourUnderWay()
    {
        foreach (var t in ActiveTubes)
            if (t.OwnPours.Count > 0) return true;
        return false;
    }

    public void SetPourComplete(bool complete) => IsPourComplete = complete;

    public void Undo()
    {
        // A running pour would go on moving layers on the restored board.
        if (AnyPourUnderWay())
        {
            Engine.Logger.Log("undo refused: a pour is still under way");
            return;
        }
        if (!IsPourComplete || IsPlacing) return;
        if (UndoCount.Value < 1)
        {
            OfferUndoVideo();
            return;
        }
        if (PreviousState.Levels.Count == 0) return;
        var snapshot = PreviousState.Levels[0];
        var n = Math.Min(ActiveTubes.Count, snapshot.Tubes.Length);
        for (var i = 0; i < n; i++) ActiveTubes[i].SetDataFlowing(snapshot.Tubes[i]);
        // The board from before the last pour is not the solved one; its tubes take taps again.
        _solved = false;
        PreviousState.Levels.RemoveAt(0);
        UndoCount.Value -= 1;
        // The selection was made on the board before the undo; it sinks back to its place.
        From = null;
        UpdateCurrent();
        SaveCurrentState();
    }

    /// <summary>Credited as the video's reward arrives, so it is stored even if the game closes before the video.</summary>
    private void CreditUndoReward()
    {
        // The badge keeps its number until the count-up after the close shows the new one step by step.
        _undoBadgeHeld = true;
        UndoCount.Value = Math.Min(MaxUndo, UndoCount.Value + 5);
    }

    // The count-up on the supply badge; while it runs, or waits for the video to close, it alone writes the number.
    private RoutineHandle? _undoCountUp;
    private bool _undoBadgeHeld;

    private void UndoReward()
    {
        _undoBadgeHeld = false;
        var routines = Engine.Routines;
        routines.Start(PlusOne());
        _undoCountUp?.Dispose();
        _undoCountUp = routines.Start(AddUndo());
        CheckAds();
    }

    /// <summary>The supply counts up from 0 while its circle pulses, one step at a time, and stops at the supply.</summary>
    public IEnumerator AddUndo()
    {
        var tweens = Engine.Tweens;
        TxtUndo.Value = "0";
        var c = 1;
        yield return new WaitForSeconds(0.3f);
        while (true)
        {
            // It ends at the supply: the undo asked for may already have spent one.
            var end = Math.Min(5, UndoCount.Value);
            if (c > end) break;
            tweens.Scale(Circle, new Vector3(1.2f, 1.2f, 0), 0.1f);
            TxtUndo.Value = c.ToString();
            yield return new WaitForSeconds(0.05f);
            tweens.Scale(Circle, new Vector3(1f, 1f, 0), 0.1f);
            if (c >= Math.Min(5, UndoCount.Value)) break;
            c += 1;
            yield return new WaitForSeconds(0.3f);
        }
        _undoCountUp = null;
        OnUndoSupply(UndoCount.Value);
    }

    /// <summary>The plus-one markers fly into the supply circle one after another.</summary>
    public IEnumerator PlusOne()
    {
        var tweens = Engine.Tweens;
        var i = 0;
        while (i < PlusOneLabel.Count)
        {
            var marker = PlusOneLabel[i];
            if (marker.GameObject.GetComponent<Image>() is { } sprite) Fade(sprite, 0f, 1f, 0.6f);
            marker.GameObject.SetActive(true);
            tweens.MoveY(marker, Circle.Position.Y, 0.6f).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                // The marker whose move ended goes: the shared counter may already be two ahead in that frame,
                // which left the first marker standing over the count.
                var done = marker;
                done.GameObject.SetActive(false);
                tweens.MoveY(done, Circle.Position.Y - 0.5f, 0.1f);
            });
            yield return new WaitForSeconds(0.3f);
            i += 1;
        }
    }

    private void Fade(Image sprite, float startOpacity, float endOpacity, float duration)
    {
        sprite.Color = sprite.Color.WithAlpha(startOpacity);
        Engine.Tweens.Fade(sprite, endOpacity, duration);
    }

    private void LoadUndoSupply()
    {
        UndoCount.Value = StoredInt.Read(Engine, "nUndo", 0, MaxUndo, 0);
        _undoObserver?.Dispose();
        _undoObserver = UndoCount.Subscribe(OnUndoSupply);
    }

    /// <summary>Width of a bold digit, in ems, with room to spare.</summary>
    private const float DigitEm = 0.7f;
    private float _undoFontSize;

    /// <summary>A rewarded video became available or went: the zero-undo hint follows.</summary>
    public void RefreshUndoHint() => OnUndoSupply(UndoCount.Value);

    private void OnUndoSupply(int value)
    {
        if (!_undoBadgeHeld && _undoCountUp is not { IsRunning: true }) TxtUndo.Value = value.ToString();
        // A count of three digits or more shrinks to stay inside its badge.
        if (_undoFontSize == 0) _undoFontSize = TxtUndo.FontSize;
        var room = TxtUndo.GameObject.RectTransform.SizeDelta.X;
        TxtUndo.FontSize = MathF.Min(_undoFontSize, room / (DigitEm * TxtUndo.Value.Length));
        var tweens = Engine.Tweens;
        if (!AdPlacementPolicy.IsRewardedVideoLoaded(Engine) || value != 0)
        {
            OnZeroUndo.SetActive(false);
            tweens.Pause(OnZeroUndo.Transform);
        }
        else
        {
            tweens.DelayedCall(0.2f, () =>
            {
                OnZeroUndo.SetActive(true);
                tweens.Play(OnZeroUndo.Transform);
            });
        }
        Engine.Store.SetInt("nUndo", value);
    }

    public void CheckAds()
    {
        if (CurrentLevel < 2) return;
        if (AdPlacementPolicy.IsRewardedVideoLoaded(Engine))
        {
            UndoButton.Interactable = true;
            OnZeroUndo.SetActive(UndoCount.Value < 2);
        }
        else
        {
            OnZeroUndo.SetActive(false);
            UndoButton.Interactable = true;
        }
    }

    public void Retry()
    {
        if (Engine.Parts.Get<RemoteConfigController>() is { } fb) fb.CountPlayLose++;
        Engine.Parts.Get<AdPlacementPolicy>()?.ShowIntertitial(false, null, "Retry");
        var level = GetLevel();
        if (level != null) StartLevel(level, MoreTube, false);
        CheckAds();
    }
}
