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

    public Text txt_level = null!;
    public int level_;
    public Prefab<GridTube> BoardTemplate = null!;
    public SceneObject? GridTube_;
    public SceneObject PopupAwesome = null!;
    public SceneObject Ads_btn = null!;
    public SceneObject panel_ = null!;

    /// <summary>The level number played: a fresh install (or a stored number below 1) starts at level 1.</summary>
    public static int StoredLevel(IKeyValueStore store) => Math.Max(store.GetInt(LevelKey), 1);

    protected override void Awake()
    {
        Engine.Parts.Set(this);
        level_ = StoredLevel(Engine.Store);
        txt_level.Value = Title(level_);
        CreateGridTube();
        Engine.Parts.Get<GridTube>()?.Reset_tubes();
    }

    public static string Title(int level) => "LEVEL " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Replaces the board with the level of <see cref="level_"/>. A level that cannot be read leaves the board
    /// as it was; false then.
    /// </summary>
    public bool CreateGridTube()
    {
        txt_level.Value = Title(level_);
        var old = GridTube_?.GetComponent<GridTube>();
        var board = BoardTemplate.Instantiate(GameObject);
        board.Action();
        if (!board.Loaded && old != null)
        {
            // The previous board stays; the new one never showed.
            board.Discard();
            GridTube.Adopt(old);
            return false;
        }
        old?.Discard();
        GridTube.Adopt(board);
        GridTube_ = board.GameObject;
        board.tube_up_index = -1;
        return board.Loaded;
    }

    public void NextLevel()
    {
        Advance();
        if (Ads_btn.GetComponent<Button>() is { } ads) ads.Interactable = true;
        panel_.SetActive(false);
        PopupAwesome.SetActive(false);
        CreateGridTube();
        if (Engine.Parts.Get<Undo>() is { } undo)
        {
            undo.SetNum(Undo.Budget);
            undo.list_undo = new List<UndoSt>();
        }
    }

    public void ResetLevel()
    {
        Engine.Store.SetInt(LevelKey, 1);
        txt_level.Value = Title(GetLevel());
        // The old board's moves name slots that are gone; the budget stays.
        if (CreateGridTube()) Engine.Parts.Get<Undo>()?.Clear();
    }

    public void Test_Next_Level()
    {
        Advance();
        txt_level.Value = Title(level_);
        if (CreateGridTube()) Engine.Parts.Get<Undo>()?.Clear();
    }

    public int GetLevel()
    {
        level_ = StoredLevel(Engine.Store);
        return level_;
    }

    public void AddTube() => Engine.Parts.Get<GridTube>()?.AddTube();

    private void Advance()
    {
        if (level_ < int.MaxValue) level_ += 1;
        Engine.Store.SetInt(LevelKey, level_);
    }
}
