using System.Numerics;
using Vialora.Platform;
using Vialora.Platform.Resources;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Scenes;

/// <summary>Small builders for authored scene objects, in canvas units with y up.</summary>
internal static class SceneKit
{
    public static SceneObject Node(string name, SceneObject parent, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Place(new SceneObject(name, parent), position, size, pivot);

    /// <summary>A root object of <paramref name="engine"/>, placed like <see cref="Node"/>.</summary>
    public static SceneObject Root(Engine engine, string name, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Place(new SceneObject(engine, name), position, size, pivot);

    private static SceneObject Place(SceneObject o, Vector2 position, Vector2 size, Vector2? pivot)
    {
        var rt = o.RectTransform;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.LocalPosition = new Vector3(position, 0);
        return o;
    }

    /// <summary>An object over the whole canvas, at any window shape; what it holds is placed in the 1080 x 1920 column.</summary>
    public static SceneObject FullScreen(string name, SceneObject parent)
    {
        var o = Place(new SceneObject(name, parent), Vector2.Zero, new Vector2(Platform.Scene.Canvas.Width, Platform.Scene.Canvas.Height), Vector2.Zero);
        o.AddComponent<Platform.Ui.CanvasCover>();
        return o;
    }

    /// <summary>An object placed by an anchor of its parent's rectangle.</summary>
    public static SceneObject Anchored(string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        var rt = o.RectTransform;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return o;
    }

    public static Image Picture(SceneObject o, Picture? sprite, Color? color = null, bool raycast = false)
    {
        var img = o.AddComponent(new Image { Sprite = sprite, Color = color ?? Color.White, RaycastTarget = raycast });
        return img;
    }

    public static Text Label(SceneObject o, string value, float size, Color? color = null, bool shadow = false) =>
        o.AddComponent(new Text
        {
            Value = value,
            FontSize = size,
            Color = color ?? Color.White,
            ShadowColor = shadow ? new Color(0.05f, 0.05f, 0.15f, 0.45f) : Color.Clear,
            ShadowOffset = shadow ? 5f : 0f,
        });

    public static Button ButtonOn(SceneObject o, Graphic target, Action onClick)
    {
        var b = o.AddComponent(new Button { TargetGraphic = target });
        b.OnClick.AddListener(onClick);
        return b;
    }
}
