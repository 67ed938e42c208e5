using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Ui;

/// <summary>
/// The shop's theme page: stores the chosen theme under "img_index" and swaps the play screen's background at once.
/// Built with the play screen, so the stored theme shows from launch. Main thread only.
/// </summary>
public sealed class ContentThemeController : Component
{
    public const string PicturePrefix = "BGs/Vialora_BGs2BG_";
    public const int Themes = 6;
    public static readonly Color Selected = Color.White;
    public static readonly Color Unselected = new(0.5f, 0.5f, 0.5f);

    public int ImgIndex;
    public List<SceneObject> Box = new();
    public List<Image> ThemeButtons = new();
    public Image? Bg;
    /// <summary>A ring over each theme button, shown on the chosen one: the grey alone is faint on dark pictures.</summary>
    public List<SceneObject> Marks = new();

    protected override void Awake()
    {
        Engine.Parts.Set(this);
        var stored = Engine.Store.GetInt("img_index");
        ImgIndex = stored == 0 ? 1 : stored;
        UnlockAll(Engine.LevelInPlay);
        // Shows the background too, once: a missing picture is said once.
        SetSelected(ImgIndex);
    }

    public int GetImgIndex() => ImgIndex;

    public void SetSelected(int imgIndex)
    {
        UiEvents.Log(Engine, "Shop_Theme_" + imgIndex + "_Click");
        SetBackGround(imgIndex);
        for (var k = 1; k <= ThemeButtons.Count; k++) ThemeButtons[k - 1].Color = k == imgIndex ? Selected : Unselected;
        for (var k = 1; k <= Marks.Count; k++) Marks[k - 1].SetActive(k == imgIndex);
    }

    /// <summary>Stores and shows a theme without an event or a highlight.</summary>
    public void SetBackGround(int imgIndex)
    {
        this.ImgIndex = imgIndex;
        Engine.Store.SetInt("img_index", imgIndex);
        ApplyBackground();
    }

    private void ApplyBackground()
    {
        if (Bg == null) return;
        // A theme without a picture keeps the one shown: a black screen is no theme.
        var picture = GameObject.Engine.Resources.LoadPicture(PicturePrefix + ImgIndex);
        if (picture == null)
        {
            Engine.Logger.Warning($"theme {ImgIndex} has no picture; the background stays as it is");
            return;
        }
        Bg.Sprite = picture;
    }

    private void UnlockAll(int level)
    {
        _ = level; // every theme is free, whatever the level
        for (var i = 0; i < Themes && i < Box.Count; i++)
        {
            Box[i].SetActive(false);
            if (Box[i].Parent?.GetComponent<Button>() is { } button) button.Interactable = true;
        }
    }
}
