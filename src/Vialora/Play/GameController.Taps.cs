using Vialora.Tube;

namespace Vialora.Play;

/// <summary>
/// Taps kept for later. A tap on a tube that cannot act yet (it is away on a pour or tilting back, it is being
/// filled and would be picked as the source, or the board is being laid out) waits, and acts as soon as the tube
/// can take it, judged by the rules against the board as it then stands. Kept taps act in the order given, at most
/// <see cref="MaxKeptTaps"/> of them, so a burst cannot run on for long. Main thread; run once a frame after the
/// pours have stepped.
/// </summary>
public sealed partial class GameController
{
    /// <summary>The most taps kept at once; a tap beyond them is refused with a log line.</summary>
    public const int MaxKeptTaps = 4;

    /// <summary>A tap kept for its turn: on a tube view, or on a place of a board still to be laid out (a key).</summary>
    private readonly record struct KeptTap(TubeView? Tube, int Place);

    private readonly List<KeptTap> _kept = new();

    /// <summary>What the last tap that acted did, for a drag that ends on another tube.</summary>
    private enum TapOutcome { None, Selected, Deselected, Kept, Other }

    private TubeView? _lastTapTube;
    private TapOutcome _lastTapOutcome;

    /// <summary>
    /// The board stands solved: set when a layer lands and leaves every tube empty or full of one colour, a moment
    /// before the win is found and shown. From then on no tap acts on it, so nothing pours the finished board apart
    /// behind the win panel.
    /// </summary>
    private bool _solved;

    /// <summary>The board on screen is solved (its winning layer has landed); taps and tube keys no longer act on it.</summary>
    public bool IsSolved => _solved;

    /// <summary>The kept taps in order, each as its tube's index in <see cref="ActiveTubes"/> (a place for a board still to be laid out; −1 for a tube off the board).</summary>
    public IEnumerable<int> KeptTaps
    {
        get
        {
            foreach (var tap in _kept) yield return tap.Tube == null ? tap.Place : ActiveTubes.IndexOf(tap.Tube);
        }
    }

    /// <summary>A player's tap on a tube: it acts now, or is kept until the tube can take it.</summary>
    public void ClickTube(TubeView tube) => Take(new KeptTap(tube, -1));

    /// <summary>A tap on place <paramref name="place"/> of the board, also while the board is still to be laid out (a key).</summary>
    public void ClickPlace(int place)
    {
        if (!IsPlacing && place >= 0 && place < ActiveTubes.Count) ClickTube(ActiveTubes[place]);
        else Take(new KeptTap(null, place));
    }

    private void Take(KeptTap tap)
    {
        if (_solved)
        {
            Engine.Logger.Log("tap ignored: the level is won");
            return;
        }
        if (_kept.Count == 0 && TurnOf(tap, out var tube) == Turn.Act)
        {
            ActOnTap(tube!);
            return;
        }
        if (_kept.Count >= MaxKeptTaps)
        {
            Engine.Logger.Log($"tap not kept: {MaxKeptTaps} taps are already waiting");
            return;
        }
        _kept.Add(tap);
        if (tap.Tube != null)
        {
            _lastTapTube = tap.Tube;
            _lastTapOutcome = TapOutcome.Kept;
        }
        ShowKeptTaps();
    }

    private enum Turn { Wait, Act, Gone }

    private Turn TurnOf(KeptTap tap, out TubeView? tube)
    {
        tube = null;
        if (IsPlacing) return Turn.Wait;
        tube = tap.Tube ?? (tap.Place >= 0 && tap.Place < ActiveTubes.Count ? ActiveTubes[tap.Place] : null);
        if (tube == null || !ActiveTubes.Contains(tube)) return Turn.Gone;
        // Away on a pour or tilting back: it acts once it is home.
        if (tube.Busy) return Turn.Wait;
        // To be picked as the source, a tube being filled waits for its liquid to land.
        if (From == null && tube.IsBeingPoured) return Turn.Wait;
        return Turn.Act;
    }

    /// <summary>Gives the kept taps whose tubes can take them their turn, in order.</summary>
    private void RunKeptTaps()
    {
        if (_kept.Count == 0) return;
        var changed = false;
        while (_kept.Count > 0)
        {
            var turn = TurnOf(_kept[0], out var tube);
            if (turn == Turn.Wait) break;
            var tap = _kept[0];
            _kept.RemoveAt(0);
            changed = true;
            if (turn == Turn.Gone)
                Engine.Logger.Log(tap.Tube == null ? $"kept tap dropped: this board has no tube {tap.Place + 1}" : "kept tap dropped: that tube has left the board");
            else ActOnTap(tube!);
        }
        if (changed) ShowKeptTaps();
    }

    /// <summary>After each landing: a board left solved is won, and nothing waiting for it may act.</summary>
    internal void NoteLanded()
    {
        _solved = StandsSolved();
        if (!_solved) return;
        DropKeptTaps("the level is won");
        // A tube lifted during the winning pour sinks back rather than stay up behind the panel.
        if (From != null)
        {
            From = null;
            UpdateCurrent();
        }
    }

    /// <summary>A placed board with every tube empty or full of one colour.</summary>
    private bool StandsSolved()
    {
        if (IsPlacing || ActiveTubes.Count == 0) return false;
        foreach (var t in ActiveTubes)
            if (t.Waters.Count > 0 && !IsFilled(t)) return false;
        return true;
    }

    /// <summary>The kept taps go unanswered (the board they were for is gone, or the level is won); each says so in the log.</summary>
    private void DropKeptTaps(string why)
    {
        if (_kept.Count == 0) return;
        foreach (var _ in _kept) Engine.Logger.Log("kept tap dropped: " + why);
        _kept.Clear();
        ShowKeptTaps();
    }

    // Each tube shows the turn of its first kept tap.
    private void ShowKeptTaps()
    {
        foreach (var pool in Pools)
            foreach (var view in pool)
            {
                var turn = 0;
                for (var i = 0; i < _kept.Count && turn == 0; i++)
                    if (_kept[i].Tube == view) turn = i + 1;
                view.ShowKept(turn);
            }
    }

    /// <summary>
    /// The pointer went down on <paramref name="source"/> and came up on <paramref name="target"/>: a pour from the one
    /// into the other, as a tap on each would ask for. The press already acted as a tap on the source; a press that
    /// put the selected source down picks it again.
    /// </summary>
    public void DragTube(TubeView source, TubeView target)
    {
        if (source == target) return;
        var outcome = _lastTapTube == source ? _lastTapOutcome : TapOutcome.None;
        switch (outcome)
        {
            case TapOutcome.Selected:
            case TapOutcome.Kept:
                ClickTube(target);
                return;
            case TapOutcome.Deselected:
                ClickTube(source);
                if (_lastTapTube == source && _lastTapOutcome is TapOutcome.Selected or TapOutcome.Kept) ClickTube(target);
                return;
            default:
                Engine.Logger.Log("drag to another tube ignored: the press did not pick a tube to pour from");
                return;
        }
    }
}
