using System.Numerics;
using R3;
using Vialora.Ads;
using Vialora.Platform;
using Vialora.Platform.Scene;
using Vialora.Platform.Timing;
using Vialora.Platform.Ui;
using Vialora.Remote;
using Vialora.Tube;
using Vialora.Ui;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Play;

/// <summary>
/// Runs the puzzle: starts levels (saved or from their file), rents and lays out the tube views,
/// applies the selection and pouring rules, and keeps the undo history and the saved board.
/// Main thread only.
/// </summary>
public sealed partial class GameController : Component
{
    // Scene-set references.
    public Transform TubeParent = null!;
    public ArrangeData ArrangeData = null!;
    public GridLayoutGroup GridLayoutGroup = null!;
    public Prefab<TubeView>[] Templates = [];
    public List<TubeView>[] Pools = [];
    public List<TubeView> ActiveTubes = new();
    public Text TxtLevel = null!;
    public Text TxtUndo = null!;

    // Tube motion values, read by the views at each use.
    public float MoveSpeed = 1.7f;
    public float MoveBackSpeed = 1.2f;
    public float MinMoveTime = 0.3f;
    public float RotateTime = 1f;
    public float RotateBackTime = 1f;

    public List<Color> Colors = new();
    public Prefab<DestroyAfter> FireworkTemplate = null!;
    public List<DestroyAfter> FireworkPool = new();
    public SceneObject? PopupSetting, PopupPolicy, PopupShop, PopupRate;
    /// <summary>The undo history, newest first. A saved one is read on first use, or in the frame after the first.</summary>
    public ListLevel PreviousState
    {
        get
        {
            ReadPendingHistory();
            return _previousState;
        }
        set
        {
            _historyFor = null;
            _previousState = value;
        }
    }

    private ListLevel _previousState = new();
    public bool IsPourComplete = true;
    public RectTransform Circle = null!;
    public List<RectTransform> PlusOneLabel = new();
    public SceneObject OnZeroUndo = null!;
    public int TubeCount;
    public Button AdsButton = null!;
    public ReactiveProperty<int> UndoCount = new(0);
    public Button UndoButton = null!;
    public TubeView? From;
    public SceneObject Win = null!;
    public bool IsFirst = true;
    public RectTransform TubeRoot = null!;
    public PopupTutorial? PopupTutorial;

    /// <summary>Template of a grid place-holder, used when a board needs more places than the scene has.</summary>
    public Func<SceneObject, SceneObject>? MakePlaceholder;

    private IDisposable? _placement;
    private BoardSweep? _sweep;
    private IDisposable? _undoObserver;
    /// <summary>Kill target of level 10's armed extra tube while it has not been added; null otherwise.</summary>
    private object? _extraTube;
    /// <summary>Raised by every level start, so a late reward knows the board it was for is gone.</summary>
    private int _boardVersion;
    private Vector3 _layoutScale = Vector3.One;
    /// <summary>The board being placed is the saved one, not a level file's.</summary>
    private bool _resumed;
    /// <summary>The level start under way brings back a saved board: a play already counted when it began.</summary>
    private bool _openingSaved;

    /// <summary>Seconds from a relayout to the placement of the views; the tubes move to their places meanwhile.</summary>
    public const float PlaceDelay = 0.1f;

    /// <summary>True from a relayout until the views have been placed 0.1 s later; pours wait for it.</summary>
    public bool IsPlacing => _placement != null;

    /// <summary>The highest level index kept; the title and the file number stay far from overflowing.</summary>
    public const int MaxLevel = 999_999;

    /// <summary>Extra tubes one level can hold; a stored count beyond it is not one the game gave out.</summary>
    public const int MaxMoreTube = 4;

    /// <summary>The level in play, 0 for the first; a stored value outside 0 to <see cref="MaxLevel"/> reads as the first level.</summary>
    public int CurrentLevel
    {
        get => Engine.LevelInPlay;
        set => Engine.LevelInPlay = value;
    }

    public int CurrentTube
    {
        get => Engine.ChosenTubeSkin;
        set => Engine.ChosenTubeSkin = value;
    }

    /// <summary>Extra tubes added to this level; a stored value outside 0 to <see cref="MaxMoreTube"/> reads as none.</summary>
    public int MoreTube
    {
        get => StoredInt.Read(Engine, "MoreTube", 0, MaxMoreTube, 0);
        set => Engine.Store.SetInt("MoreTube", value);
    }

    /// <summary>The skin actually used: a stored skin without a template falls back to skin 0.</summary>
    private int Skin
    {
        get
        {
            var s = CurrentTube;
            return s >= 0 && s < Templates.Length ? s : 0;
        }
    }

    public List<TubeView> Pool => Pools[Skin];
    public Prefab<TubeView> Template => Templates[Skin];

    /// <summary>The palette colour of an id; ids outside the palette draw as neutral grey rather than failing.</summary>
    public Color ColorOf(int id) => id >= 0 && id < Colors.Count ? Colors[id] : new Color(0.5f, 0.5f, 0.5f);

    protected override void Awake()
    {
        Engine.Clock.TargetFrameRate = 60;
        Engine.Parts.Set(this);
        Pools = new List<TubeView>[Templates.Length];
        for (var i = 0; i < Pools.Length; i++) Pools[i] = new List<TubeView>();
        StartSavedOrNewLevel(false);
        LoadUndoSupply();
    }

    // The undo button looks ready only when a tap on it would do something.
    protected override void Update()
    {
        // A long saved history is read once the first frame is out, before the board is placed.
        if (_historyFor != null && ++_updatesWithHistoryPending > 1) ReadPendingHistory();
        UndoButton.Interactable = UndoAvailable;
        FollowWindowShape();
    }

    // After the pours have stepped, so that a kept tap acts in the frame its tube came home.
    protected override void LateUpdate() => RunKeptTaps();

    protected override void OnDisable()
    {
        _placement?.Dispose();
        _placement = null;
    }

    public void StartSavedOrNewLevel(bool isChangeTube)
    {
        var saved = SavedLevel;
        if (saved != null)
        {
            _openingSaved = true;
            try { StartLevel(saved, 0, isChangeTube); }
            finally { _openingSaved = false; }
            _resumed = true;
            // Read later (see PreviousState): its snapshots would hold back the first frame.
            _historyFor = saved;
            _updatesWithHistoryPending = 0;
            return;
        }
        var level = GetLevel();
        if (level != null) StartLevel(level, MoreTube, isChangeTube);
    }

    /// <param name="sweep">the board on screen slides away and the new one comes in after it (the next level)</param>
    private void StartLevel(Level input, int moreTube, bool isChangeTube, bool sweep = false)
    {
        // A sweep still under way ends first: the board stands home before this start lays it out.
        _sweep?.Finish();
        // The board on screen and its title are copied before anything of them changes.
        if (sweep && ActiveTubes.Count > 0) (_sweep ??= new BoardSweep(this)).Start();
        ActivePopupTutorial();
        Engine.Parts.Get<AudioManager>()?.StopPouringMusic();
        // The pours of the board being left are stopped; none of them will say it has ended, and undo waits for that.
        IsPourComplete = true;
        // An extra tube armed for the board being left would land on the new one.
        CancelExtraTube();
        _boardVersion++;
        _resumed = false;
        _solved = false;
        DropKeptTaps("the board was started again");
        ActiveMoveTube(CurrentLevel < 9 ? MoreTube == 1 : MoreTube == 0);
        From = null;
        if (CurrentTube != Skin) Engine.Logger.Warning($"tube skin {CurrentTube} does not exist; skin 0 is used");
        TxtLevel.Value = Session?.Title ?? "LEVEL " + (CurrentLevel + 1);
        // A saved history not read yet belongs to the board being left.
        _historyFor = null;
        _previousState.Levels = new List<Level>();
        var list = new List<TubeDescriptor>(input.Tubes.Length + Math.Max(moreTube, 0));
        foreach (var t in input.Tubes) list.Add(t.Copy());
        for (var i = 0; i < moreTube; i++) list.Add(new TubeDescriptor());
        TubeCount = list.Count;
        var shown = ActiveTubes.Count > 0;
        Arrange(TubeCount, shown);
        RetireBoard(TubeCount);
        ActiveTubes.Clear();
        // A newer start replaces a placement that has not run yet, so views are never rented twice.
        _placement?.Dispose();
        _placement = Observable.Timer(TimeSpan.FromSeconds(PlaceDelay), Engine.TimeProvider).Subscribe(Engine.Logger, _ => PlaceBoard(list));
        if (Session == null && !_backFromSession) LogLevelStart();
        // A board played beside the progression is counted as the level it is; back from it, the level's count goes on.
        Mastery.LevelAttempt.Started(Engine, Session?.Level ?? CurrentLevel, fresh: !_openingSaved && !_backFromSession);
        // A play is a level the player starts (Next, Retry, a fresh level's first board), not a new skin or a saved board.
        if (!isChangeTube && !_openingSaved && Session == null && !_backFromSession && Engine.Parts.Get<RemoteConfigController>() is { } fb) fb.CountPlay++;
        if (!isChangeTube)
        {
            Engine.Tweens.DelayedCall(5f, () =>
            {
                if (IsFirst) IsFirst = false;
                else Engine.Parts.Get<AdPlacementPolicy>()?.RequestAds();
            });
        }
    }

    /// <summary>
    /// The board being left: every pour stops and no tube takes taps. Tubes that the new board will reuse (pool
    /// order) move to their new places until the placement; the others shrink away and are put back in the pool then.
    /// </summary>
    private void RetireBoard(int keep)
    {
        var tweens = Engine.Tweens;
        foreach (var pool in Pools)
        {
            var reused = pool == Pool;
            for (var j = 0; j < pool.Count; j++)
            {
                var view = pool[j];
                if (!view.GameObject.ActiveSelf) continue;
                view.Retire();
                if (reused && j < keep)
                {
                    view.MoveHome(HomeOf(GridLayoutGroup.GameObject.Children[j].Transform), PlaceDelay);
                    continue;
                }
                view.Leaving = true;
                tweens.Kill(view.Transform);
                tweens.Scale(view.Transform, Vector3.Zero, PlaceDelay);
            }
        }
    }

    private void PlaceBoard(List<TubeDescriptor> list)
    {
        _placement = null;
        // The scale may be a frame short of its end; homes are worked out at the final one.
        Engine.Tweens.Kill(TubeParent, complete: true);
        foreach (var pool in Pools)
            foreach (var view in pool)
                if (view.Leaving || (view.Retired && pool != Pool)) view.GameObject.SetActive(false);
        var grid = GridLayoutGroup.GameObject;
        for (var i = 0; i < list.Count; i++)
        {
            var view = Rent(out var fresh);
            view.PositionSync = grid.Children[i].Transform;
            view.ReturnToRightPos();
            if (fresh) view.PopIn();
        }
        // Views of this skin that the new board does not need go back to the pool.
        foreach (var view in Pool)
            if (view.Retired) view.GameObject.SetActive(false);
        for (var i = 0; i < list.Count; i++) ActiveTubes[i].SetData(list[i]);
        // A board saved in the moment between the last pour and its win is won on being shown again.
        if (_resumed) CheckWin();
    }

    /// <summary>The home, in the tubes' parent space at the layout's final scale, of a grid place.</summary>
    private Vector3 HomeOf(Transform slot)
    {
        var shown = TubeParent.LocalScale;
        TubeParent.LocalScale = _layoutScale;
        var home = TubeParent.InverseTransformPoint(new Vector2(slot.Position.X, slot.Position.Y));
        TubeParent.LocalScale = shown;
        return new Vector3(home, 0);
    }

    private void LogLevelStart()
    {
        var n = CurrentLevel + 1;
        if (n < (int)RemoteValues.Of(Engine).GamePlayLevelLogEventNameValue)
            RemoteConfigController.LogEvent(Engine, "game_scene_play_" + n.ToString("D3"));
        RemoteConfigController.LogEvent(Engine, "play_level", "level_name", n);
        if (CurrentLevel is 1 or 3 or 4 or 9) AttributionEvents.LogEventLevel(Engine, CurrentLevel + 1);
    }

    private void ActiveMoveTube(bool active) => AdsButton.Interactable = active;

    /// <param name="animate">tubes are on screen: they grow or shrink to the new scale until the placement</param>
    private void Arrange(int nTube, bool animate)
    {
        var band = BoardLayout.BandFor(Engine.Screen.Shape);
        _arrangedBand = band;
        var row = band == BoardLayout.Portrait && nTube >= 1 && nTube <= ArrangeData.Arranges.Length
            ? ArrangeData.Arranges[nTube - 1]
            : BoardLayout.Compute(nTube, band);
        GridLayoutGroup.ConstraintCount = row.Row;
        GridLayoutGroup.Spacing = row.Spacing;
        _layoutScale = new Vector3(row.Scale, row.Scale, 0);
        var tweens = Engine.Tweens;
        tweens.Kill(TubeParent);
        if (animate && TubeParent.LocalScale != _layoutScale) tweens.Scale(TubeParent, _layoutScale, PlaceDelay);
        else TubeParent.LocalScale = _layoutScale;
        var grid = GridLayoutGroup.GameObject;
        while (grid.Children.Count < nTube && MakePlaceholder != null) MakePlaceholder(grid);
        for (var i = 0; i < grid.Children.Count; i++) grid.Children[i].SetActive(false);
        for (var i = 0; i < nTube && i < grid.Children.Count; i++) grid.Children[i].SetActive(true);
        GridLayoutGroup.ApplyLayout();
    }

    /// <param name="fresh">the view was not on screen before (it comes out of the pool or is new)</param>
    private TubeView Rent(out bool fresh)
    {
        var pool = Pool;
        foreach (var view in pool)
        {
            // A tube of the board just left that is already moving to its new place is taken over as it stands.
            var onScreen = view.GameObject.ActiveSelf;
            if (onScreen && !view.Retired) continue;
            fresh = !onScreen;
            view.GameObject.SetActive(true);
            ActiveTubes.Add(view);
            if (fresh) view.Transform.LocalPosition = Vector3.Zero;
            view.OnRent();
            return view;
        }
        var made = Template.Instantiate(TubeParent.GameObject);
        pool.Add(made);
        ActiveTubes.Add(made);
        made.Transform.LocalPosition = Vector3.Zero;
        made.OnRent();
        fresh = true;
        return made;
    }

    private DestroyAfter RentFirework(Vector3 position)
    {
        foreach (var fx in FireworkPool)
        {
            if (fx.GameObject.ActiveSelf) continue;
            fx.GameObject.SetActive(true);
            fx.Transform.Position = position;
            return fx;
        }
        var made = FireworkTemplate.Instantiate(TubeParent.GameObject);
        FireworkPool.Add(made);
        made.Transform.Position = position;
        return made;
    }

    public void ClearCurrent() => From = null;

    public void AddMoreTube(bool addMoreTube)
    {
        // One press, one tube: a second press before the first has had its effect adds nothing.
        if (_extraTube != null || IsPlacing) return;
        // The free tube of the lesson is for level 10 itself, not for a board played beside it.
        if (CurrentLevel == 9 && Session == null)
        {
            var tweens = Engine.Tweens;
            AdsButton.Interactable = false;
            _extraTube = new object();
            tweens.DelayedCall(0.5f, () => Engine.Parts.Get<PopupTutorial>()?.ScaleMask(true), target: _extraTube);
            tweens.DelayedCall(0.5f, () =>
            {
                _extraTube = null;
                AddTube();
                Engine.Store.SetInt("UserClickMoreTubeLv10", 1);
            }, target: _extraTube);
            return;
        }
        var board = _boardVersion;
        OfferVideo(TubeOffer, true, () => Engine.Parts.Get<AdPlacementPolicy>()?.ShowVideo("AddMoreTube", () =>
        {
            // A reward that arrives for a board already left, or twice, adds nothing.
            if (board != _boardVersion || !AdsButton.Interactable || IsPlacing) return;
            AddTube();
        }, null));
    }

    private void CancelExtraTube()
    {
        if (_extraTube == null) return;
        Engine.Tweens.Kill(_extraTube);
        _extraTube = null;
    }

    private void AddTube()
    {
        AdsButton.Interactable = false;
        TubeCount += 1;
        Arrange(TubeCount, true);
        foreach (var snapshot in PreviousState.Levels)
            snapshot.Tubes = [.. snapshot.Tubes, new TubeDescriptor()];
        // Stored with the new tube now: a game closed before it is placed finds it on the next start.
        SaveBoard(new Level([.. Snapshot().Tubes, new TubeDescriptor()]));
        MoreTube += 1;
        // The tubes on the board move to their new places until the new one is placed.
        var grid = GridLayoutGroup.GameObject;
        for (var i = 0; i < ActiveTubes.Count; i++) ActiveTubes[i].MoveHome(HomeOf(grid.Children[i].Transform), PlaceDelay);
        _placement?.Dispose();
        _placement = Observable.Timer(TimeSpan.FromSeconds(PlaceDelay), Engine.TimeProvider).Subscribe(Engine.Logger, tick =>
        {
            _placement = null;
            Engine.Tweens.Kill(TubeParent, complete: true);
            var added = Rent(out _);
            added.PositionSync = grid.Children[TubeCount - 1].Transform;
            added.ReturnToRightPos();
            added.SetData(new TubeDescriptor());
            added.PopIn();
            SaveCurrentState();
        });
    }

    /// <summary>Developer control: a test board of <paramref name="arr"/> tubes of [0, 1, 1].</summary>
    public void TestArrange(int arr)
    {
        var tubes = new TubeDescriptor[arr];
        for (var i = 0; i < arr; i++) tubes[i] = new TubeDescriptor([0, 1, 1]);
        StartLevel(new Level(tubes), 0, false);
    }

    public void ResizeTubes(float size) => TubeRoot.LocalScale = new Vector3(size, size, size);

    public void ChangeLevel(int level)
    {
        CurrentLevel = level;
        Retry();
    }
}
