using System.Numerics;
using R3;
using Vialora.Platform;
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
    private bool _onSelect;
    public Transform? PositionSync;
    public float TimeMoveUp = 0.15f;
    public float[] PourTimeScales12 = [1, 1, 1, 1, 1, 1, 1];
    public Vector3 RightLocalPosition;
    public Vector3 OffsetPour = new(-150, 80, 0);
    public Transform RotateTransform = null!;
    public Transform ReverseRotate = null!;
    /// <summary>The colour of the liquid rising in this tube, taken from its first fill source.</summary>
    public int Color;
    public ReactiveProperty<float> CurrentFill = new(0f);
    /// <summary>The drawn glass, whose corners must stay inside the canvas while the tube pours.</summary>
    public RectTransform? Glass;
    /// <summary>Canvas units kept clear between a tilted tube and the window's edge.</summary>
    public float CanvasMargin = 12f;
    /// <summary>The tap area: with the tube at home or lifted it covers the tube; while the tube is away on a pour it stays at home.</summary>
    public RectTransform? HitArea;
    /// <summary>Shown over the tube while a tap on it waits for its turn; <see cref="KeptText"/> gives the turn.</summary>
    public SceneObject? KeptMark;
    public Text? KeptText;

    private IDisposable? _fillSubscription;

    private GameController Game => Engine.Parts.Get<GameController>()!;

    public List<Color> Colors => Game.Colors;
    public float MoveSpeed => Game.MoveSpeed * 1000f;
    public float MoveBackSpeed => Game.MoveBackSpeed * 1000f;
    public float RotateTime => Game.RotateTime;
    public float RotateBackTime => Game.RotateBackTime;
    public float MinMoveTime => Game.MinMoveTime;

    protected override void Start()
    {
        // An undo's picture still running ends first: the tap acts on the layers as they are.
        SelectButton.OnClick.AddListener(FinishFlows);
        SelectButton.OnClick.AddListener(() => Engine.Parts.Get<GameController>()?.ClickTube(this));
        // Pressed on another tube and released on this one: a pour from there into here.
        SelectButton.DroppedFrom += source =>
        {
            if (source.GameObject.GetComponent<TubeView>() is { } from) Engine.Parts.Get<GameController>()?.DragTube(from, this);
        };
        _fillSubscription = CurrentFill.Subscribe(PourController.UpdateFill);
    }

    protected override void OnDisable()
    {
        CancelPours();
        FinishFlow();
    }

    public void SetData(TubeDescriptor inputTube)
    {
        StopFlow();
        Waters = new List<int>(inputTube.Layers);
        UpdateWaterColor();
    }

    public void UpdateWaterColor()
    {
        var fills = PourController.Fills;
        var game = Engine.Parts.Get<GameController>();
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
        foreach (var s in _incoming)
            if (s.Started && s.Fraction > 0.001f) n++;
        return n > 3;
    }

    public bool OnSelect
    {
        get => _onSelect;
        set
        {
            if (value != _onSelect)
            {
                var to = value ? RightLocalPosition with { Y = RightLocalPosition.Y + 100 } : RightLocalPosition;
                Engine.Tweens.LocalMove(Transform, to, TimeMoveUp);
            }
            _onSelect = value;
        }
    }

    /// <summary>Off the board being left at a level start: its pours stop; a tap on it waits for the new board.</summary>
    public bool Retired { get; private set; }
    /// <summary>Retired and not needed by the new board: it shrinks away and goes back to the pool at the placement.</summary>
    public bool Leaving;

    /// <summary>Leaves the board at a level start, staying in view where it stands, upright again by the placement.</summary>
    public void Retire()
    {
        CancelPours();
        Retired = true;
        _onSelect = false;
        ShowKept(0);
        PouringLine.GameObject.SetActive(false);
        PourController.EnableRisingWave(false, true);
        PourController.PouringWave.GameObject.SetActive(false);
        var pc = PourController;
        if (pc.LastZ > 0) Engine.Tweens.To(() => pc.LastZ, pc.SetZ, 0f, GameController.PlaceDelay, pc);
    }

    /// <summary>
    /// A relayout gave this tube a new home: it moves there over <paramref name="time"/> (lifted, if it is the
    /// selection); a tube that is pouring goes on and comes back to the new home.
    /// </summary>
    public void MoveHome(Vector3 home, float time)
    {
        RightLocalPosition = home;
        // A pour reads the homes each frame: it pours beside the target's new place and comes back to this one.
        if (Outgoing != null) return;
        var tweens = Engine.Tweens;
        tweens.Kill(Transform);
        tweens.LocalMove(Transform, _onSelect ? home with { Y = home.Y + 100 } : home, time);
    }

    /// <summary>A tube new on screen grows into its place rather than appearing at once.</summary>
    public void PopIn()
    {
        Transform.LocalScale = new Vector3(PopInScale, PopInScale, 1);
        Engine.Tweens.Scale(Transform, Vector3.One, PopInTime);
    }

    public const float PopInScale = 0.85f, PopInTime = 0.15f;

    public void ReturnToRightPos()
    {
        if (PositionSync == null) return;
        Transform.Position = PositionSync.Position;
        RightLocalPosition = Transform.LocalPosition;
    }

    /// <summary>Reset when taken from the pool; the caller sets the slot and the layers next.</summary>
    public void OnRent()
    {
        var tweens = Engine.Tweens;
        tweens.Kill(Transform);
        tweens.Kill(PourController);
        Transform.LocalScale = Vector3.One;
        Retired = false;
        Leaving = false;
        ReturnToRightPos();
        CancelPours();
        _onSelect = false;
        PouringLine.GameObject.SetActive(false);
        PourController.EnableRisingWave(false, true);
        PourController.Setup();
        SetHitTesting(true);
        PourController.PouringWave.GameObject.SetActive(false);
        RotateTransform.LocalScale = Vector3.One;
        ReverseRotate.LocalScale = Vector3.One;
    }

    internal void SetHitTesting(bool on)
    {
        if (SelectButton.TargetGraphic != null) SelectButton.TargetGraphic.RaycastTarget = on;
    }

    /// <summary>
    /// Shows that a tap on this tube is kept for later: <paramref name="turn"/> is its place among the kept taps
    /// (1 acts first); 0 hides the mark.
    /// </summary>
    public void ShowKept(int turn)
    {
        if (KeptMark == null) return;
        var shown = KeptMark.ActiveSelf;
        if (turn <= 0)
        {
            if (shown) KeptMark.SetActive(false);
            return;
        }
        if (KeptText != null) KeptText.Value = turn.ToString();
        if (shown) return;
        KeptMark.SetActive(true);
        var tweens = Engine.Tweens;
        tweens.Kill(KeptMark.Transform);
        KeptMark.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
        tweens.Scale(KeptMark.Transform, Vector3.One, 0.14f).SetEase(Platform.Tweening.Ease.OutBack);
    }

    /// <summary>Where a tap on this tube lands, in world units: the centre of its tap area.</summary>
    public Vector2 TapPoint
    {
        get
        {
            var rt = HitArea ?? SelectButton.GameObject.RectTransform;
            var (min, size) = rt.LocalRect;
            return rt.TransformPoint(min + size / 2);
        }
    }

    // A tube away on a pour takes its taps at home, where the player knows it, and never over the tube it pours into.
    private void KeepHitAreaHome()
    {
        if (HitArea == null) return;
        var offset = Vector3.Zero;
        if (Outgoing != null)
        {
            var s = Transform.LocalScale;
            var d = RightLocalPosition - Transform.LocalPosition;
            offset = new Vector3(s.X != 0 ? d.X / s.X : 0, s.Y != 0 ? d.Y / s.Y : 0, 0);
        }
        if (HitArea.LocalPosition != offset) HitArea.LocalPosition = offset;
    }
}
