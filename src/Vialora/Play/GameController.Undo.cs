using System.Collections;
using System.Numerics;
using R3;
using Vialora.Ads;
using Vialora.Platform;
using Vialora.Platform.Logging;
using Vialora.Platform.Routines;
using Vialora.Platform.Storage;
using Vialora.Platform.Tweening;
using Vialora.Platform.Ui;
using Vialora.Remote;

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
            if (!Prefs.HasKey("SavedLevel")) return null;
            var level = LevelJson.ReadLevel(Prefs.GetString("SavedLevel"), out var problem);
            problem ??= CheckPalette(level!);
            if (problem == null && level!.Tubes.Length == 0) problem = "no tube";
            if (problem == null) return level;
            GameLog.Warning($"saved board ignored: {problem}");
            return null;
        }
        set
        {
            if (value == null) Prefs.DeleteKey("SavedLevel");
            else Prefs.SetString("SavedLevel", LevelJson.Write(value));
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
    private readonly ListLevel _blockWriter = new();

    internal static string HistoryBlockKey(int block) => "SavedUndo." + block;

    /// <summary>The saved undo history; an unreadable one, or one that does not fit the saved board, counts as none.</summary>
    public ListLevel? SavedUndo
    {
        get
        {
            if (!Prefs.HasKey("SavedUndo")) return null;
            var history = LevelJson.ReadHistory(Prefs.GetString("SavedUndo"), out var problem);
            var blocks = Prefs.GetInt(HistoryBlocksKey);
            _storedBlocks.Clear();
            var older = new List<Level>[Math.Max(0, blocks)];
            for (var b = 1; problem == null && b <= blocks; b++)
            {
                var block = Prefs.HasKey(HistoryBlockKey(b)) ? LevelJson.ReadHistory(Prefs.GetString(HistoryBlockKey(b)), out problem) : null;
                if (problem == null && block == null) problem = $"history block {b} is missing";
                else if (problem == null && block!.Levels.Count != HistoryBlock) problem = $"history block {b} holds {block.Levels.Count} snapshots";
                if (problem != null) break;
                older[b - 1] = block!.Levels;
                _storedBlocks.Add(Hash(block.Levels, 0, HistoryBlock));
            }
            if (problem == null)
                for (var b = older.Length - 1; b >= 0; b--)
                    history!.Levels.AddRange(older[b]);
            if (problem == null)
                foreach (var snapshot in history!.Levels)
                {
                    problem = CheckPalette(snapshot);
                    if (problem == null && snapshot.Tubes.Length != nTubes) problem = "a snapshot does not match the board";
                    if (problem != null) break;
                }
            if (problem == null) return history;
            _storedBlocks.Clear();
            GameLog.Warning($"saved undo history ignored: {problem}");
            return null;
        }
        set
        {
            if (value == null)
            {
                Prefs.DeleteKey("SavedUndo");
                DeleteHistoryBlocks(0);
                return;
            }
            var levels = value.Levels;
            var n = levels.Count;
            var full = n / HistoryBlock;
            for (var b = 1; b <= full; b++)
            {
                // Block b, oldest first, is levels[n - b*32 .. n - (b-1)*32), kept newest first like the history.
                var start = n - b * HistoryBlock;
                var hash = Hash(levels, start, HistoryBlock);
                if (b <= _storedBlocks.Count && _storedBlocks[b - 1] == hash && Prefs.HasKey(HistoryBlockKey(b))) continue;
                Prefs.SetString(HistoryBlockKey(b), WriteHistory(levels, start, HistoryBlock));
                if (b <= _storedBlocks.Count) _storedBlocks[b - 1] = hash;
                else _storedBlocks.Add(hash);
            }
            DeleteHistoryBlocks(full);
            if (Prefs.GetInt(HistoryBlocksKey) != full || !Prefs.HasKey(HistoryBlocksKey))
            {
                if (full == 0) Prefs.DeleteKey(HistoryBlocksKey);
                else Prefs.SetInt(HistoryBlocksKey, full);
            }
            Prefs.SetString("SavedUndo", WriteHistory(levels, 0, n - full * HistoryBlock));
        }
    }

    // Blocks past the first `keep` go: the history got shorter, or was dropped.
    private void DeleteHistoryBlocks(int keep)
    {
        var stored = Math.Max(_storedBlocks.Count, Prefs.GetInt(HistoryBlocksKey));
        for (var b = keep + 1; b <= stored; b++) Prefs.DeleteKey(HistoryBlockKey(b));
        if (_storedBlocks.Count > keep) _storedBlocks.RemoveRange(keep, _storedBlocks.Count - keep);
        if (keep == 0) Prefs.DeleteKey(HistoryBlocksKey);
    }

    private string WriteHistory(List<Level> levels, int start, int count)
    {
        var part = _blockWriter.Levels;
        part.Clear();
        for (var i = start; i < start + count; i++) part.Add(levels[i]);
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
                foreach (var c in t.Tubes) h = (h ^ (uint)c) * 1099511628211UL;
                h = (h ^ 0xFFFF_FFFFUL) * 1099511628211UL;
            }
            h = (h ^ 0xFFFF_FFFEUL) * 1099511628211UL;
        }
        return h;
    }

    private string? CheckPalette(Level level)
    {
        foreach (var t in level.Tubes)
            foreach (var c in t.Tubes)
                if (c >= Colors.Count) return $"colour id {c} is beyond the palette";
        return null;
    }

    private Level Snapshot()
    {
        var tubes = new TubeDescriptor[ActiveTubes.Count];
        for (var i = 0; i < tubes.Length; i++) tubes[i] = new TubeDescriptor(ActiveTubes[i].Waters.ToArray());
        return new Level(tubes);
    }

    /// <summary>Run by a source tube as its pour begins: the board before the pour goes onto the history.</summary>
    public void LoadUndo()
    {
        if (from != null && from.Busy) return;
        PreviousState.Levels.Insert(0, Snapshot());
        from = null;
        UpdateCurrent();
    }

    /// <summary>Stores the board and its history; skipped while views are still to be placed, so a half-built board is never saved.</summary>
    public void SaveCurrentState()
    {
        if (ActiveTubes.Count != nTubes) return;
        // Both keys change in the same frame, so the store commits them together.
        SavedLevel = Snapshot();
        SavedUndo = PreviousState;
    }

    /// <summary>
    /// Whether a tap on undo would do anything now: no pour is running or settling (undo waits a moment after the
    /// last one lands), the board is placed, and there is a move to take back or a video to offer for more undos.
    /// </summary>
    public bool UndoAvailable
    {
        get
        {
            if (!pourComplate || IsPlacing || AnyPourUnderWay()) return false;
            return nUndo.Value < 1 || PreviousState.Levels.Count > 0;
        }
    }

    private bool AnyPourUnderWay()
    {
        foreach (var t in ActiveTubes)
            if (t.OwnPours.Count > 0) return true;
        return false;
    }

    public void PourComplate(bool pour_complate) => pourComplate = pour_complate;

    public void Undo()
    {
        // A running pour would go on moving layers on the restored board.
        if (AnyPourUnderWay())
        {
            GameLog.Log("undo refused: a pour is still under way");
            return;
        }
        if (!pourComplate || IsPlacing) return;
        if (nUndo.Value < 1)
        {
            pourComplate = false;
            GameLog.Error("Start video here");
            VX_AdManager.ads?.ShowVideo("Undo", UndoReward, null);
            return;
        }
        if (PreviousState.Levels.Count == 0) return;
        var snapshot = PreviousState.Levels[0];
        var n = Math.Min(ActiveTubes.Count, snapshot.Tubes.Length);
        for (var i = 0; i < n; i++) ActiveTubes[i].SetData(snapshot.Tubes[i]);
        PreviousState.Levels.RemoveAt(0);
        nUndo.Value -= 1;
        // The selection was made on the board before the undo; it sinks back to its place.
        from = null;
        UpdateCurrent();
        SaveCurrentState();
    }

    private void UndoReward()
    {
        nUndo.Value += 5;
        var routines = Engine.Routines;
        routines.Start(PlusOne());
        routines.Start(AddUndo());
        Engine.Tweens.DelayedCall(2f, () => pourComplate = true);
        CheckAds();
    }

    /// <summary>The supply counts up from 0 to 5 while its circle pulses.</summary>
    public IEnumerator AddUndo()
    {
        var tweens = Engine.Tweens;
        TxtUndo.Value = "0";
        var c = 1;
        yield return new WaitForSeconds(0.3f);
        while (true)
        {
            tweens.Scale(circle_, new Vector3(1.2f, 1.2f, 0), 0.1f);
            TxtUndo.Value = c.ToString();
            yield return new WaitForSeconds(0.05f);
            tweens.Scale(circle_, new Vector3(1f, 1f, 0), 0.1f);
            if (c >= 5) yield break;
            c += 1;
            yield return new WaitForSeconds(0.3f);
        }
    }

    /// <summary>The plus-one markers fly into the supply circle one after another.</summary>
    public IEnumerator PlusOne()
    {
        var tweens = Engine.Tweens;
        var i = 0;
        while (i < plus_one.Count)
        {
            var marker = plus_one[i];
            if (marker.GameObject.GetComponent<Image>() is { } sprite) Fade(sprite, 0f, 1f, 0.6f);
            marker.GameObject.SetActive(true);
            tweens.MoveY(marker, circle_.Position.Y, 0.6f).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                // The marker whose move ended goes: the shared counter may already be two ahead in that frame,
                // which left the first marker standing over the count.
                var done = marker;
                done.GameObject.SetActive(false);
                tweens.MoveY(done, circle_.Position.Y - 0.5f, 0.1f);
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
        nUndo.Value = StoredInt.Read("nUndo", 0, MaxUndo, 0);
        _undoObserver?.Dispose();
        _undoObserver = nUndo.Subscribe(OnUndoSupply);
    }

    /// <summary>Width of a bold digit, in ems, with room to spare.</summary>
    private const float DigitEm = 0.7f;
    private float _undoFontSize;

    /// <summary>A rewarded video became available or went: the zero-undo hint follows.</summary>
    public void RefreshUndoHint() => OnUndoSupply(nUndo.Value);

    private void OnUndoSupply(int value)
    {
        TxtUndo.Value = value.ToString();
        // A count of three digits or more shrinks to stay inside its badge.
        if (_undoFontSize == 0) _undoFontSize = TxtUndo.FontSize;
        var room = TxtUndo.GameObject.RectTransform.SizeDelta.X;
        TxtUndo.FontSize = MathF.Min(_undoFontSize, room / (DigitEm * TxtUndo.Value.Length));
        var tweens = Engine.Tweens;
        if (!VX_AdManager.IsRewardedVideoLoaded() || value != 0)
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
        Prefs.SetInt("nUndo", value);
    }

    public void CheckAds()
    {
        if (CurrentLevel < 2) return;
        if (VX_AdManager.IsRewardedVideoLoaded())
        {
            Btn_Undo.Interactable = true;
            OnZeroUndo.SetActive(nUndo.Value < 2);
        }
        else
        {
            OnZeroUndo.SetActive(false);
            Btn_Undo.Interactable = true;
        }
    }

    public void Retry()
    {
        FireBaseController.countPlayLose++;
        VX_AdManager.ads?.ShowIntertitial(false, null, "Retry");
        var level = GetLevel();
        if (level != null) StartLevel(level, MoreTube, false);
        CheckAds();
    }
}
