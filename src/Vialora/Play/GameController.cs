using System.Numerics;
using R3;
using Vialora.Ads;
using Vialora.Platform;
using Vialora.Platform.Logging;
using Vialora.Platform.Scene;
using Vialora.Platform.Storage;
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
    static GameController() => ClassState.Register(static () =>
    {
        Instance = null;
        IsBusy = false;
        isFirst = true;
    });

    public static GameController? Instance { get; private set; }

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
    public SceneObject? popupSetting, popupPolicy, popupShop, popupRate;
    public static bool IsBusy;
    public ListLevel PreviousState = new();
    public bool pourComplate = true;
    public RectTransform circle_ = null!;
    public List<RectTransform> plus_one = new();
    public SceneObject OnZeroUndo = null!;
    public int nTubes;
    public Button btn_ads = null!;
    public ReactiveProperty<int> nUndo = new(0);
    public Button Btn_Undo = null!;
    public TubeView? from;
    public SceneObject Win = null!;
    public static bool isFirst = true;
    public RectTransform _tubes = null!;
    public PopupTutorial? popupTutorial;

    /// <summary>Template of a grid place-holder, used when a board needs more places than the scene has.</summary>
    public Func<SceneObject, SceneObject>? MakePlaceholder;

    private IDisposable? _placement;
    private IDisposable? _undoObserver;

    /// <summary>True from a relayout until the views have been placed 0.1 s later; pours wait for it.</summary>
    public bool IsPlacing => _placement != null;

    /// <summary>The highest level index kept; the title and the file number stay far from overflowing.</summary>
    public const int MaxLevel = 999_999;

    /// <summary>Extra tubes one level can hold; a stored count beyond it is not one the game gave out.</summary>
    public const int MaxMoreTube = 4;

    /// <summary>The level in play, 0 for the first; a stored value outside 0 to <see cref="MaxLevel"/> reads as the first level.</summary>
    public static int CurrentLevel
    {
        get => StoredInt.Read("CurrentLevel", 0, MaxLevel, 0);
        set => Prefs.SetInt("CurrentLevel", Math.Clamp(value, 0, MaxLevel));
    }

    public static int CurrentTube
    {
        get => Prefs.GetInt("CurrentTube");
        set => Prefs.SetInt("CurrentTube", Math.Max(value, 0));
    }

    /// <summary>Extra tubes added to this level; a stored value outside 0 to <see cref="MaxMoreTube"/> reads as none.</summary>
    public int MoreTube
    {
        get => StoredInt.Read("MoreTube", 0, MaxMoreTube, 0);
        set => Prefs.SetInt("MoreTube", value);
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
        Engine.Current!.Clock.TargetFrameRate = 60;
        Instance = this;
        Pools = new List<TubeView>[Templates.Length];
        for (var i = 0; i < Pools.Length; i++) Pools[i] = new List<TubeView>();
        StartSavedOrNewLevel(false);
        LoadUndoSupply();
    }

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
            StartLevel(saved, 0, isChangeTube);
            var history = SavedUndo;
            if (history != null) PreviousState = history;
            return;
        }
        var level = GetLevel();
        if (level != null) StartLevel(level, MoreTube, isChangeTube);
    }

    private void StartLevel(Level input, int moreTube, bool isChangeTube)
    {
        ActivePopupTutorial();
        AudioManager.Instance?.StopPouringMusic();
        IsBusy = false;
        ActiveMoveTube(CurrentLevel < 9 ? MoreTube == 1 : MoreTube == 0);
        from = null;
        if (CurrentTube != Skin) GameLog.Warning($"tube skin {CurrentTube} does not exist; skin 0 is used");
        foreach (var pool in Pools)
            foreach (var view in pool)
                view.GameObject.SetActive(false);
        ActiveTubes.Clear();
        TxtLevel.Value = "LEVEL " + (CurrentLevel + 1);
        PreviousState.Levels = new List<Level>();
        var list = new List<TubeDescriptor>(input.Tubes.Length + Math.Max(moreTube, 0));
        foreach (var t in input.Tubes) list.Add(t.Copy());
        for (var i = 0; i < moreTube; i++) list.Add(new TubeDescriptor());
        nTubes = list.Count;
        Arrange(nTubes);
        // A newer start replaces a placement that has not run yet, so views are never rented twice.
        _placement?.Dispose();
        _placement = Observable.Timer(TimeSpan.FromSeconds(0.1), Engine.Current!.TimeProvider).Subscribe(_ => PlaceBoard(list));
        LogLevelStart();
        if (!isChangeTube)
        {
            Engine.Current.Tweens.DelayedCall(5f, static () =>
            {
                if (isFirst) isFirst = false;
                else VX_AdManager.ads?.RequestAds();
            });
        }
    }

    private void PlaceBoard(List<TubeDescriptor> list)
    {
        _placement = null;
        var grid = GridLayoutGroup.GameObject;
        for (var i = 0; i < list.Count; i++)
        {
            var view = Rent();
            view.PositionSync = grid.Children[i].Transform;
            view.ReturnToRightPos();
        }
        for (var i = 0; i < list.Count; i++) ActiveTubes[i].SetData(list[i]);
    }

    private static void LogLevelStart()
    {
        var n = CurrentLevel + 1;
        if (n < (int)FireBaseController.game_play_level_logevent_name_value)
            FireBaseController.LogEvent("game_scene_play_" + n.ToString("D3"));
        FireBaseController.LogEvent("play_level", "level_name", n);
        if (CurrentLevel is 1 or 3 or 4 or 9) AppsFlyerController.LogEventLevel(CurrentLevel + 1);
    }

    /// <summary>Shows or hides the tutorial for the level starting now.</summary>
    public void ActivePopupTutorial() { }

    private void ActiveMoveTube(bool bool_) => btn_ads.Interactable = bool_;

    private void Arrange(int nTube)
    {
        var row = nTube >= 1 && nTube <= ArrangeData.Arranges.Length ? ArrangeData.Arranges[nTube - 1] : BoardLayout.Compute(nTube);
        GridLayoutGroup.ConstraintCount = row.Row;
        GridLayoutGroup.Spacing = row.Spacing;
        TubeParent.LocalScale = new Vector3(row.Scale, row.Scale, 0);
        var grid = GridLayoutGroup.GameObject;
        while (grid.Children.Count < nTube && MakePlaceholder != null) MakePlaceholder(grid);
        for (var i = 0; i < grid.Children.Count; i++) grid.Children[i].SetActive(false);
        for (var i = 0; i < nTube && i < grid.Children.Count; i++) grid.Children[i].SetActive(true);
        GridLayoutGroup.ApplyLayout();
    }

    private TubeView Rent()
    {
        var pool = Pool;
        foreach (var view in pool)
        {
            if (view.GameObject.ActiveSelf) continue;
            view.GameObject.SetActive(true);
            ActiveTubes.Add(view);
            view.Transform.LocalPosition = Vector3.Zero;
            view.OnRent();
            return view;
        }
        var made = Template.Instantiate(TubeParent.GameObject);
        pool.Add(made);
        ActiveTubes.Add(made);
        made.Transform.LocalPosition = Vector3.Zero;
        made.OnRent();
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

    public void ClearCurrent() => from = null;

    public void AddMoreTube(bool AddMoreTube)
    {
        if (CurrentLevel == 9)
        {
            var tweens = Engine.Current!.Tweens;
            tweens.DelayedCall(0.5f, static () => PopupTutorial.Instance?.ScaleMask(true));
            tweens.DelayedCall(0.5f, () =>
            {
                AddTube();
                MoreTube += 1;
                SaveCurrentState();
                Prefs.SetInt("UserClickMoreTubeLv10", 1);
            });
            return;
        }
        VX_AdManager.ads?.ShowVideo("AddMoreTube", () =>
        {
            AddTube();
            MoreTube += 1;
            SaveCurrentState();
        }, null);
    }

    private void AddTube()
    {
        btn_ads.Interactable = false;
        nTubes += 1;
        Arrange(nTubes);
        foreach (var snapshot in PreviousState.Levels)
            snapshot.Tubes = [.. snapshot.Tubes, new TubeDescriptor()];
        _placement?.Dispose();
        _placement = Observable.Timer(TimeSpan.FromSeconds(0.1), Engine.Current!.TimeProvider).Subscribe(_ =>
        {
            _placement = null;
            foreach (var view in ActiveTubes) view.ReturnToRightPos();
            var added = Rent();
            added.PositionSync = GridLayoutGroup.GameObject.Children[nTubes - 1].Transform;
            added.ReturnToRightPos();
            added.SetData(new TubeDescriptor());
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

    public void ResizeTubes(float size) => _tubes.LocalScale = new Vector3(size, size, size);

    public void ChangeLevel(int level)
    {
        CurrentLevel = level;
        Retry();
    }
}
