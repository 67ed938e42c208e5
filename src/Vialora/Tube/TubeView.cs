using System.Numerics;
using R3;
using Vialora.Platform;
using Vialora.Platform.Routines;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Tube;

/// <summary>
/// One glass tube on the board: its layers, its lift when selected, and the bookkeeping that lets
/// several pours run at once, also into this tube. Main thread only.
/// </summary>
public sealed partial class TubeView : Component
{
    public PourController PourController = null!;
    public List<int> Waters = new();
    public Image PouringLine = null!;
    public Button SelectButton = null!;
    private bool onSelect;
    public Transform? PositionSync;
    public float TimeMoveUp = 0.15f;
    public float[] PourTimeScales12 = [1, 1, 1, 1, 1, 1, 1];
    public Vector3 RightLocalPosition;
    public bool Busy;
    public RoutineHandle? _pour;
    public Vector3 OffsetPour = new(-150, 80, 0);
    public Transform RotateTransform = null!;
    public Transform ReverseRotate = null!;
    public bool Pouring;
    public bool IsBeingPoured;
    public int PendingColor = -1;
    public bool StartedFill;
    public List<TubeView> FillSources = new();
    public float FillToOther;
    public int Color;
    public ReactiveProperty<float> CurrentFill = new(0f);

    private IDisposable? _fillSubscription;
    private TubeView? _pourTarget;

    private static GameController Game => GameController.Instance!;

    public List<Color> Colors => Game.Colors;
    public float MoveSpeed => Game.MoveSpeed * 1000f;
    public float MoveBackSpeed => Game.MoveBackSpeed * 1000f;
    public float RotateTime => Game.RotateTime;
    public float RotateBackTime => Game.RotateBackTime;
    public float minMoveTime => Game.MinMoveTime;

    public int FillSourceCount => FillSources.Count;
    public int CalculateCount => FillSources.Count + Waters.Count;

    protected override void Start()
    {
        SelectButton.OnClick.AddListener(() => GameController.Instance?.ClickTube(this));
        _fillSubscription = CurrentFill.Subscribe(PourController.UpdateFill);
    }

    protected override void OnDisable()
    {
        _pour?.Dispose();
        _pour = null;
    }

    public void SetData(TubeDescriptor inputTube)
    {
        Waters = new List<int>(inputTube.Tubes);
        UpdateWaterColor();
    }

    public void UpdateWaterColor()
    {
        var fills = PourController.Fills;
        var game = GameController.Instance;
        for (var j = 0; j < fills.Length; j++)
        {
            var on = j < Waters.Count;
            fills[j].Enabled = on;
            if (on) fills[j].Color = game != null ? game.ColorOf(Waters[j]) : Platform.Scene.Color.White;
        }
    }

    public void AddWater(int color)
    {
        Waters.Add(color);
        UpdateWaterColor();
        var top = Waters.Count - 1;
        if (top < PourController.Fills.Length) PourController.Fills[top].FillAmount = 1f;
    }

    /// <summary>How many equal colours sit at the top (1 for an empty tube).</summary>
    public int CanPour()
    {
        var n = 1;
        if (Waters.Count == 0) return n;
        var top = Waters[^1];
        for (var i = Waters.Count - 2; i >= 0 && Waters[i] == top; i--) n++;
        return n;
    }

    public bool IsFull()
    {
        var n = Waters.Count;
        foreach (var s in FillSources)
            if (s.StartedFill && s.FillToOther > 0.001f) n++;
        return n > 3;
    }

    public bool OnSelect
    {
        get => onSelect;
        set
        {
            if (value != onSelect)
            {
                var to = value ? RightLocalPosition with { Y = RightLocalPosition.Y + 100 } : RightLocalPosition;
                Engine.Tweens.LocalMove(Transform, to, TimeMoveUp);
            }
            onSelect = value;
        }
    }

    public void ReturnToRightPos()
    {
        if (PositionSync == null) return;
        Transform.Position = PositionSync.Position;
        RightLocalPosition = Transform.LocalPosition;
    }

    /// <summary>Reset when taken from the pool; the caller sets the slot and the layers next.</summary>
    public void OnRent()
    {
        Engine.Tweens.Kill(Transform);
        ReturnToRightPos();
        _pour?.Dispose();
        _pour = null;
        onSelect = false;
        Busy = false;
        PouringLine.GameObject.SetActive(false);
        PourController.EnableRisingWave(false, true);
        PourController.Setup();
        FillSources.Clear();
        SetHitTesting(true);
        Pouring = false;
        IsBeingPoured = false;
        PourController.PouringWave.GameObject.SetActive(false);
        PendingColor = -1;
        FillToOther = 0;
        StartedFill = false;
    }

    private void SetHitTesting(bool on)
    {
        if (SelectButton.TargetGraphic != null) SelectButton.TargetGraphic.RaycastTarget = on;
    }
}
