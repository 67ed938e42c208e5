using System.Globalization;
using Vialora.Platform.Scene;
using Vialora.Platform.Storage;
using Vialora.Platform.Ui;

namespace Vialora.BallSort;

/// <summary>
/// The ball-sort screen's level counter: a fresh board per level, the extra tube, the stored "level".
/// Main thread only.
/// </summary>
public sealed class LevelController : Component
{
    public const string LevelKey = "level";

    public Text TxtLevel = null!;
    public int Level;
    public Prefab<GridTube> BoardTemplate = null!;
    public SceneObject? GridTube;
    public SceneObject PopupAwesome = null!;
    public SceneObject AdsBtn = null!;
    public SceneObject Panel = null!;

    /// <summary>The level number played: a fresh install (or a stored number below 1) starts at level 1.</summary>
    public static int StoredLevel(IKeyValueStore store) => Math.Max(store.GetInt(LevelKey), 1);

    protected override void Awake()
    {
        Engine.Parts.Set(this);
        Level = StoredLevel(Engine.Store);
        TxtLevel.Value = Title(Level);
        CreateGridTube();
        Engine.Parts.Get<GridTube>()?.ResetTubes();
    }

    public static string Title(int level) => "LEVEL " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Replaces the board with the level of <see cref="Level"/>. A level that cannot be read leaves the board
    /// as it was; false then.
    /// </summary>
    public bool CreateGridTube()
    {
        TxtLevel.Value = Title(Level);
        var old = GridTube?.GetComponent<GridTube>();
        var board = BoardTemplate.Instantiate(GameObject);
        board.Action();
        if (!board.Loaded && old != null)
        {
            // The previous board stays; the new one never showed.
            board.Discard();
            BallSort.GridTube.Adopt(old);
            return false;
        }
        old?.Discard();
        BallSort.GridTube.Adopt(board);
        GridTube = board.GameObject;
        board.TubeUpIndex = -1;
        return board.Loaded;
    }

    public void NextLevel()
    {
        Advance();
        if (AdsBtn.GetComponent<Button>() is { } ads) ads.Interactable = true;
        Panel.SetActive(false);
        PopupAwesome.SetActive(false);
        CreateGridTube();
        if (Engine.Parts.Get<Undo>() is { } undo)
        {
            undo.SetNum(Undo.Budget);
            undo.ListUndo = new List<UndoSt>();
        }
    }

    public void ResetLevel()
    {
        Engine.Store.SetInt(LevelKey, 1);
        TxtLevel.Value = Title(GetLevel());
        // The old board's moves name slots that are gone; the budget stays.
        if (CreateGridTube()) Engine.Parts.Get<Undo>()?.Clear();
    }

    public void TestNextLevel()
    {
        Advance();
        TxtLevel.Value = Title(Level);
        if (CreateGridTube()) Engine.Parts.Get<Undo>()?.Clear();
    }

    public int GetLevel()
    {
        Level = StoredLevel(Engine.Store);
        return Level;
    }

    public void AddTube() => Engine.Parts.Get<GridTube>()?.AddTube();

    private void Advance()
    {
        if (Level < int.MaxValue) Level += 1;
        Engine.Store.SetInt(LevelKey, Level);
    }
}
