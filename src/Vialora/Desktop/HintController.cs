using System.Numerics;
using Vialora.Platform;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;
using Vialora.Tube;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Desktop;

/// <summary>
/// The hint and the stuck check. Each time the board settles (no pour running, the board laid out), a search of
/// that position starts on a worker; its answer comes back through the main-thread queue and is kept for that
/// position. A pour that starts meanwhile cancels it. The hint shows the answer's pour for 2 s (source and target
/// glow, an arrow between them); an answer of "no solution" shows the stuck message at once. Main thread only,
/// apart from the search itself.
/// </summary>
public sealed class HintController : Component
{
    public const float ShowSeconds = 2f;
    private static readonly Color GlowColor = Color.FromHex(0xFFE27A);

    // Scene-set references.
    public Image GlowSource = null!;
    public Image GlowTarget = null!;
    public SceneObject Arrow = null!;
    public List<Image> ArrowDots = new();
    public Image ArrowHead = null!;
    public SceneObject Stuck = null!;
    public List<Image> StuckRings = new();
    public List<RectTransform> StuckButtons = new();

    /// <summary>Positions each search may expand.</summary>
    public int Budget = HintSearch.DefaultBudget;

    // The board the last search was for; compared each settled frame without allocating.
    private int[][] _searched = [];
    private int _generation;
    private CancellationTokenSource? _cancel;
    private Task? _running;
    private HintAnswer? _answer;
    private bool _wanted;
    private double _shownUntil = double.NegativeInfinity;
    private int _source = -1, _target = -1;

    /// <summary>The pour the hint shows (indices in ActiveTubes), −1 when none.</summary>
    public int ShownSource => HintShown ? _source : -1;
    public int ShownTarget => HintShown ? _target : -1;
    public bool HintShown => GlowSource.GameObject.ActiveSelf;
    public bool StuckShown => Stuck.ActiveSelf;

    /// <summary>"idle", "searching", or the kind of the answer for the position on the board.</summary>
    public string SearchState => _running != null ? "searching" : _answer is { } a ? a.Kind.ToString().ToLowerInvariant() : "idle";

    /// <summary>The answer for the settled board, once it has come back.</summary>
    public HintAnswer? Answer => _answer;


    /// <summary>The player asks for a hint (H or the hint button): shown now, or as soon as the search for the board answers.</summary>
    public void RequestHint()
    {
        if (Engine.Parts.Get<GameController>() is not { } gc || gc.Win.ActiveSelf) return;
        _wanted = true;
        if (_answer is { } a && Settled(gc)) Show(a);
    }

    protected override void Update()
    {
        if (Engine.Parts.Get<GameController>() is not { } gc) return;
        if (!Settled(gc))
        {
            // A pour (or a new board) makes whatever was found or shown stale.
            if (_running != null || _answer != null) Cancel();
            _searched = [];
            Hide();
            SetStuck(false);
            return;
        }
        if (!SameBoard(gc, _searched)) Search(gc);
        if (HintShown && Engine.Clock.UnscaledTime >= _shownUntil) Hide();
    }

    protected override void LateUpdate()
    {
        if (Engine.Parts.Get<GameController>() is not { } gc) return;
        if (HintShown) Place(gc);
        if (StuckShown) Pulse(StuckRings, 0.45f, 0.35f);
    }

    protected override void OnDisable() => Cancel();

    protected override void OnApplicationQuit() => Cancel();

    private static bool Settled(GameController gc)
    {
        if (gc.IsPlacing || gc.ActiveTubes.Count == 0) return false;
        foreach (var t in gc.ActiveTubes)
            if (t.Busy || t.FillSourceCount > 0 || t.IsBeingPoured) return false;
        return true;
    }

    private static bool SameBoard(GameController gc, int[][] board)
    {
        var tubes = gc.ActiveTubes;
        if (tubes.Count != board.Length) return false;
        for (var i = 0; i < board.Length; i++)
        {
            var w = tubes[i].Waters;
            if (w.Count != board[i].Length) return false;
            for (var j = 0; j < w.Count; j++)
                if (w[j] != board[i][j]) return false;
        }
        return true;
    }

    private void Search(GameController gc)
    {
        Cancel();
        Hide();
        SetStuck(false);
        var board = new int[gc.ActiveTubes.Count][];
        for (var i = 0; i < board.Length; i++) board[i] = gc.ActiveTubes[i].Waters.ToArray();
        _searched = board;
        var generation = ++_generation;
        var cancel = new CancellationTokenSource();
        _cancel = cancel;
        var queue = Engine.MainThread;
        var budget = Budget;
        _running = Task.Run(() =>
        {
            var answer = HintSearch.Find(board, budget, cancel.Token);
            queue.Post(() => Arrive(generation, answer));
        });
        // Fixed-step runs (headless, tests) wait for the worker, so the answer lands on the next frame every time.
        if (Engine.Clock.FixedStep) _running.Wait();
    }

    private void Arrive(int generation, HintAnswer answer)
    {
        // An answer for a position that has since changed is dropped.
        if (generation != _generation) return;
        _running = null;
        _cancel?.Dispose();
        _cancel = null;
        _answer = answer;
        switch (answer.Kind)
        {
            case HintKind.Stuck:
                Engine.Logger.Log("no way out from this position");
                SetStuck(true);
                break;
            case HintKind.Pour when _wanted:
                Show(answer);
                break;
            case HintKind.Unknown when _wanted:
                Engine.Logger.Log("no hint: the search ran out of budget");
                _wanted = false;
                break;
        }
    }

    private void Cancel()
    {
        _generation++;
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        _running = null;
        _answer = null;
    }

    private void Show(HintAnswer a)
    {
        _wanted = false;
        if (a.Kind == HintKind.Stuck) SetStuck(true);
        if (a.Kind != HintKind.Pour || Engine.Parts.Get<GameController>() is not { } gc) return;
        if (a.From >= gc.ActiveTubes.Count || a.To >= gc.ActiveTubes.Count) return;
        _source = a.From;
        _target = a.To;
        _shownUntil = Engine.Clock.UnscaledTime + ShowSeconds;
        GlowSource.GameObject.SetActive(true);
        GlowTarget.GameObject.SetActive(true);
        Arrow.SetActive(true);
        Place(gc);
    }

    private void Hide()
    {
        GlowSource.GameObject.SetActive(false);
        GlowTarget.GameObject.SetActive(false);
        Arrow.SetActive(false);
    }

    private void SetStuck(bool on)
    {
        if (Stuck.ActiveSelf == on) return;
        if (on) _stuckSince = Engine.Clock.UnscaledTime;
        Stuck.SetActive(on);
        foreach (var ring in StuckRings) ring.GameObject.SetActive(on);
    }

    // The glows follow the tubes (a lifted source too), the arrow runs from the source's mouth to the target's.
    private void Place(GameController gc)
    {
        if (_source >= gc.ActiveTubes.Count || _target >= gc.ActiveTubes.Count)
        {
            Hide();
            return;
        }
        var s = gc.ActiveTubes[_source];
        var t = gc.ActiveTubes[_target];
        var scale = gc.TubeParent.LocalScale.X;
        PlaceGlow(GlowSource, s, scale);
        PlaceGlow(GlowTarget, t, scale);
        var mouth = new Vector2(0, (TubeHalfHeight + 30) * scale);
        var a = Centre(s) + mouth;
        var b = Centre(t) + mouth;
        var lift = MathF.Max(150f, Vector2.Distance(a, b) * 0.3f) * MathF.Max(scale, 0.6f);
        var control = (a + b) / 2 + new Vector2(0, lift);
        var n = ArrowDots.Count;
        var pulse = Pulse();
        for (var i = 0; i < n; i++)
        {
            var u = (i + 0.5f) / (n + 0.5f);
            var p = Bezier(a, control, b, u);
            ArrowDots[i].Transform.LocalPosition = new Vector3(p, 0);
            // The dots run towards the target.
            var wave = 0.5f + 0.5f * MathF.Sin((float)Engine.Clock.UnscaledTime * 9f - i * 0.9f);
            ArrowDots[i].Color = GlowColor.WithAlpha(0.55f + 0.45f * wave);
        }
        var tip = Bezier(a, control, b, 1f);
        var dir = tip - Bezier(a, control, b, 0.92f);
        ArrowHead.Transform.LocalPosition = new Vector3(tip - Vector2.Normalize(dir) * 18f, 0);
        ArrowHead.Transform.LocalRotationZ = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
        ArrowHead.Color = GlowColor.WithAlpha(0.85f + 0.15f * pulse);
        GlowSource.Color = GlowColor.WithAlpha(0.55f + 0.35f * pulse);
        GlowTarget.Color = GlowColor.WithAlpha(0.55f + 0.35f * pulse);
    }

    private const float TubeHalfHeight = 300f;

    private static void PlaceGlow(Image glow, TubeView tube, float scale)
    {
        glow.Transform.LocalPosition = new Vector3(Centre(tube), 0);
        glow.RectTransform.SizeDelta = new Vector2(260, 720) * scale;
    }

    private static Vector2 Centre(TubeView tube)
    {
        var p = tube.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 Bezier(Vector2 a, Vector2 c, Vector2 b, float u) => (1 - u) * (1 - u) * a + 2 * (1 - u) * u * c + u * u * b;

    private float Pulse() => 0.5f + 0.5f * MathF.Sin((float)Engine.Clock.UnscaledTime * 6f);

    /// <summary>Seconds the stuck rings pulse after they show or after the player's last input; then they calm over a second and hold.</summary>
    public const float StuckPulseSeconds = 4f;
    private double _stuckSince;

    // 1 while the rings pulse, down to 0 over the last second: a board left alone stops drawing.
    private float StuckLiveliness()
    {
        var since = Math.Max(_stuckSince, Engine.LastInputTime);
        return (float)Math.Clamp(since + StuckPulseSeconds - Engine.Clock.UnscaledTime, 0, 1);
    }

    private void Pulse(List<Image> rings, float baseline, float amount)
    {
        // Held at full strength once calm.
        var live = StuckLiveliness();
        var p = 1f + (Pulse() - 1f) * live;
        foreach (var ring in rings)
        {
            ring.Color = ring.Color.WithAlpha(baseline + amount * p);
            var k = 1f + 0.08f * p;
            ring.Transform.LocalScale = new Vector3(k, k, 1);
        }
    }
}
