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

    public int num = Budget;
    public List<UndoSt> list_undo = new();

    /// <summary>Shows <see cref="num"/> on the button.</summary>
    public Text? TxtNum;

    private Button? Button => GetComponent<Button>();

    protected override void Awake()
    {
        Engine.Parts.Set(this);
        SetNum(Budget);
    }

    public void SetNum(int n)
    {
        num = n;
        if (Button is { } b) b.Interactable = true;
        ShowNum();
    }

    public void ResetUndo(int n)
    {
        num = n;
        ShowNum();
    }

    public void PushUndo(List<Ball> balls_A, List<Ball> balls_B) => list_undo.Add(new UndoSt(balls_A, balls_B));

    public void PopUndo()
    {
        if (num < 1) return;
        if (list_undo.Count > 0)
        {
            TakeBack(list_undo[^1]);
            list_undo.RemoveAt(list_undo.Count - 1);
            num -= 1;
            if (num == 0 && Button is { } b) b.Interactable = false;
            ShowNum();
        }
        Engine.Parts.Get<GridTube>()?.Reset_tubes();
    }

    public void PopAllUndoList()
    {
        while (list_undo.Count > 0)
        {
            TakeBack(list_undo[^1]);
            list_undo.RemoveAt(list_undo.Count - 1);
            num = Budget;
        }
        list_undo = new List<UndoSt>();
        if (Button is { } b) b.Interactable = true;
        ShowNum();
        Engine.Parts.Get<GridTube>()?.Reset_tubes();
    }

    /// <summary>Forgets every move, as a board that is thrown away must: its slots no longer exist.</summary>
    public void Clear() => list_undo = new List<UndoSt>();

    private void TakeBack(UndoSt e)
    {
        var g = Engine.Parts.Get<GridTube>();
        if (g == null) return;
        for (var k = 0; k < e.balls_A.Count; k++)
        {
            g.SwapBall(e.balls_A[k], e.balls_B[k]);
            e.balls_A[k].GameObject.SetActive(true);
            e.balls_B[k].GameObject.SetActive(false);
            e.balls_A[k].FlyFrom(e.balls_B[k], 0.05f * k);
        }
    }

    private void ShowNum()
    {
        if (TxtNum != null) TxtNum.Value = num.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
