using Vialora.Platform.Scene;
using Vialora.Platform.Ui;

namespace Vialora.BallSort;

/// <summary>
/// The moves of the ball-sort level, oldest first, and the budget of undos for the level. Sits on the undo
/// button and switches its interactable state. Main thread only.
/// </summary>
public sealed class Undo : Component
{
    public const int Budget = 5;

    public int Num = Budget;
    public List<UndoSt> ListUndo = new();

    /// <summary>Shows <see cref="Num"/> on the button.</summary>
    public Text? TxtNum;

    private Button? Button => GetComponent<Button>();

    protected override void Awake()
    {
        Engine.Parts.Set(this);
        SetNum(Budget);
    }

    public void SetNum(int n)
    {
        Num = n;
        if (Button is { } b) b.Interactable = true;
        ShowNum();
    }

    public void ResetUndo(int n)
    {
        Num = n;
        ShowNum();
    }

    public void PushUndo(List<Ball> ballsA, List<Ball> ballsB) => ListUndo.Add(new UndoSt(ballsA, ballsB));

    public void PopUndo()
    {
        if (Num < 1) return;
        if (ListUndo.Count > 0)
        {
            TakeBack(ListUndo[^1]);
            ListUndo.RemoveAt(ListUndo.Count - 1);
            Num -= 1;
            if (Num == 0 && Button is { } b) b.Interactable = false;
            ShowNum();
        }
        Engine.Parts.Get<GridTube>()?.ResetTubes();
    }

    public void PopAllUndoList()
    {
        while (ListUndo.Count > 0)
        {
            TakeBack(ListUndo[^1]);
            ListUndo.RemoveAt(ListUndo.Count - 1);
            Num = Budget;
        }
        ListUndo = new List<UndoSt>();
        if (Button is { } b) b.Interactable = true;
        ShowNum();
        Engine.Parts.Get<GridTube>()?.ResetTubes();
    }

    /// <summary>Forgets every move, as a board that is thrown away must: its slots no longer exist.</summary>
    public void Clear() => ListUndo = new List<UndoSt>();

    private void TakeBack(UndoSt e)
    {
        var g = Engine.Parts.Get<GridTube>();
        if (g == null) return;
        for (var k = 0; k < e.BallsA.Count; k++)
        {
            g.SwapBall(e.BallsA[k], e.BallsB[k]);
            e.BallsA[k].GameObject.SetActive(true);
            e.BallsB[k].GameObject.SetActive(false);
            e.BallsA[k].FlyFrom(e.BallsB[k], 0.05f * k);
        }
    }

    private void ShowNum()
    {
        if (TxtNum != null) TxtNum.Value = Num.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
