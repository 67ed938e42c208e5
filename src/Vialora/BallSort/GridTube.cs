using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.BallSort;

/// <summary>
/// The ball board: built from a level file, laid out in one or two rows, holding the selection, carrying out
/// a transfer and testing for the end. One board exists at a time; each registers itself at creation.
/// Main thread only.
/// </summary>
public sealed class GridTube : Component
{
    /// <summary>Widest a row may be on the canvas before the board is scaled below its table value.</summary>
    public const float MaxRowWidth = 1040f;

    public HorizontalLayoutGroup Row1 = null!;
    public HorizontalLayoutGroup Row2 = null!;
    public int TubeQuantity;
    public int TubeUpIndex = -1;
    public Prefab<Tube> TubeTemplate = null!;
    public List<Tube> Tubes = new();
    public List<Color> ColorBalls = new();
    public List<Ball> BallsA = new();
    public List<Ball> BallsB = new();
    public Dictionary<string, int[]> JsonData = new();

    /// <summary>Where the rows stand when both are shown, and the one row alone.</summary>
    public float RowGap = 640f;

    /// <summary>Reads the level's ids; null when there is no usable level (the reader has logged why).</summary>
    public Func<int[]?> ReadLevel = () => null;

    /// <summary>False when the level could not be read; the board then holds no tubes.</summary>
    public bool Loaded { get; private set; }

    protected override void Awake() => Engine.Parts.SetIfAbsent(this);

    /// <summary>Makes <paramref name="board"/> the current board.</summary>
    internal static void Adopt(GridTube board) => board.Engine.Parts.Set(board);

    public void Action()
    {
        ResetUndo();
        SetLevel();
        CreateTube();
        ResizeGridTube();
    }

    public void ResetUndo()
    {
        BallsA = new List<Ball>();
        BallsB = new List<Ball>();
    }

    public void SetLevel()
    {
        var ids = ReadLevel();
        Loaded = ids != null;
        JsonData = new Dictionary<string, int[]> { ["ids"] = ids ?? [] };
        TubeQuantity = JsonData["ids"].Length / 4;
    }

    public void CreateTube()
    {
        var q = TubeQuantity;
        var half = (q + 1) / 2;
        var ids = JsonData["ids"];
        Tubes = new List<Tube>(q + 1);
        for (var i = 1; i <= q + 1; i++)
        {
            HorizontalLayoutGroup row;
            if (q <= 3)
            {
                Row2.GameObject.SetActive(false);
                row = Row1;
            }
            else
            {
                Row2.GameObject.SetActive(true);
                row = i > half ? Row2 : Row1;
            }
            var tube = TubeTemplate.Instantiate(row.GameObject);
            tube.GameObject.Name = "Tube" + i;
            Tubes.Add(tube);
            tube.SetIndexTubeBall(i);
            for (var j = 0; j < 4; j++)
            {
                var c = i <= q ? ids[4 * (i - 1) + j] : 0;
                var ball = tube.Balls[j];
                ball.ColorIndex = c;
                ball.BallColor = ColourOf(c);
                ball.DisPlayColor();
                ball.GameObject.SetActive(c != 0);
            }
        }
        Tubes[^1].GameObject.SetActive(false);
    }

    private Color ColourOf(int c) => c >= 0 && c < ColorBalls.Count ? ColorBalls[c] : Color.White;

    public void ResizeGridTube()
    {
        var q = TubeQuantity;
        float scale;
        if (q <= 3)
        {
            Row1.Spacing = -100;
            scale = 0.9f;
        }
        else if (q <= 8)
        {
            scale = 0.8f;
        }
        else if (q <= 10)
        {
            Row1.Spacing = Row2.Spacing = -70;
            scale = 0.8f;
        }
        else
        {
            Row1.Spacing = Row2.Spacing = -70;
            scale = 0.6f;
        }
        // Past the table's largest boards a row would run off the screen: such boards shrink to fit.
        var widest = MathF.Max(RowWidth(Row1), RowWidth(Row2));
        if (widest * scale > MaxRowWidth) scale = MaxRowWidth / widest;
        var height = q <= 3 ? TubeHeight : RowGap + TubeHeight;
        var maxHeight = 1260f;
        if (height * scale > maxHeight) scale = maxHeight / height;
        Transform.LocalScale = new Vector3(scale, scale, 1);
        var oneRow = q <= 3;
        Row1.Transform.LocalPosition = new Vector3(0, oneRow ? 0 : RowGap / 2, 0);
        Row2.Transform.LocalPosition = new Vector3(0, -RowGap / 2, 0);
        Row1.ApplyLayout();
        Row2.ApplyLayout();
    }

    /// <summary>Height of a tube with room for its lift, in board units.</summary>
    public float TubeHeight = 620f;

    /// <summary>Width of what is drawn of a tube, in board units; its cell in the row is wider.</summary>
    public float GlassWidth = 160f;

    // From the left edge of the first glass to the right edge of the last, the spare counted.
    private float RowWidth(HorizontalLayoutGroup row)
    {
        var n = 0;
        var cell = 0f;
        foreach (var t in Tubes)
        {
            if (t.Transform.Parent != row.Transform) continue;
            n++;
            cell = t.RectTransform.Size.X;
        }
        return n == 0 ? 0 : (n - 1) * (cell + row.Spacing) + GlassWidth;
    }

    public void AddTube()
    {
        if (Tubes.Count == 0) return;
        var spare = Tubes[^1];
        if (spare.GameObject.ActiveSelf) return;
        // The row makes room at once; the tubes glide there and the spare grows in.
        var before = new float[Tubes.Count];
        for (var i = 0; i < Tubes.Count; i++) before[i] = Tubes[i].Transform.LocalPosition.X;
        spare.GameObject.SetActive(true);
        var row = spare.Transform.Parent == Row2.Transform ? Row2 : Row1;
        row.ApplyLayout();
        for (var i = 0; i < Tubes.Count; i++)
        {
            var t = Tubes[i];
            if (t.Transform.Parent != row.Transform) continue;
            t.Glide(t.Transform.LocalPosition.X - before[i], t == spare);
        }
    }

    public void SwapBalls()
    {
        if (BallsA.Count == 0 || BallsB.Count == 0) return;
        var source = BallsA[0].Tube;
        source.Animator.SetInteger("isPour", 1);
        var n = GetNumberSmaller(BallsA, BallsB);
        Engine.Parts.Get<Undo>()?.PushUndo(BallsA, BallsB);
        for (var k = 0; k < n; k++)
        {
            SwapBall(BallsA[k], BallsB[k]);
            BallsA[k].GameObject.SetActive(false);
            BallsB[k].GameObject.SetActive(true);
            BallsB[k].FlyFrom(BallsA[k], 0.06f * k);
        }
        source.Animator.SetInteger("isPour", 0);
    }

    public static int GetNumberSmaller(List<Ball> a, List<Ball> b)
    {
        var n = Math.Min(a.Count, b.Count);
        if (a.Count > n) a.RemoveRange(n, a.Count - n);
        if (b.Count > n) b.RemoveRange(n, b.Count - n);
        return n;
    }

    public void SwapBall(Ball obj1, Ball obj2)
    {
        (obj1.ColorIndex, obj2.ColorIndex) = (obj2.ColorIndex, obj1.ColorIndex);
        (obj1.BallColor, obj2.BallColor) = (obj2.BallColor, obj1.BallColor);
        obj1.DisPlayColor();
        obj2.DisPlayColor();
    }

    public bool CheckAllTubeFinish()
    {
        foreach (var t in Tubes)
        {
            var first = t.Balls[0].ColorIndex;
            foreach (var b in t.Balls)
                if (b.ColorIndex != first) return false;
        }
        return true;
    }

    public void IsFinish()
    {
        foreach (var t in Tubes)
        {
            t.StopFilled();
            if (t.VisibleCount == 0) continue;
            t.Effect?.Play(t.ColourForEffect(), t.LandingIn());
        }
        if (Engine.Parts.Get<LevelController>()?.PopupAwesome is { } popup) popup.SetActive(true);
        Engine.Parts.Get<BallSounds>()?.Win();
        Engine.Logger.Log("ball sort level solved");
    }

    public void ResetTubes()
    {
        TubeUpIndex = -1;
        foreach (var t in Tubes)
            if (t.IsMoveUp) t.OnClick();
    }

    /// <summary>Takes the board out of the scene for good: effects, flights and lifts stop with it.</summary>
    public void Discard()
    {
        GameObject.SetActive(false);
        GameObject.SetParent(null);
        GameObject.Engine.Roots.Remove(GameObject);
        Engine.Parts.Remove(this);
    }
}
