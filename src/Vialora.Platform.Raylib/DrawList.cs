using System.Numerics;
using System.Runtime.CompilerServices;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Image = Vialora.Platform.Ui.Image;

namespace Vialora.Platform.Raylib;

/// <summary>
/// One frame's draws in order, as the renderer will make them, each with a hash of everything that decides its
/// pixels (world matrix, rectangle, colours, picture, fill, texture rectangle, text, the masks it is under). Plain
/// C#, no GL: built on the GL thread before drawing. <paramref name="clipsMasks"/>: false when masks cannot clip
/// (then their children are drawn unclipped, as the renderer does).
/// </summary>
internal sealed class DrawList(bool clipsMasks = true)
{
    private readonly List<int> _maskStack = new();

    public List<DrawItem> Items { get; } = new();
    public List<MaskItem> Masks { get; } = new();

    /// <summary>The screen's backdrop around the canvas, and its dimming, as collected.</summary>
    public Resources.Picture? Backdrop { get; private set; }
    public Scene.Color BackdropDim { get; private set; }

    /// <summary>
    /// Walks the scene as it would be drawn and records each draw; returns a hash of the whole frame: equal hashes
    /// draw equal pixels. No GL work.
    /// </summary>
    public ulong Collect(Engine engine, Letterbox box, Vector2 shake)
    {
        Items.Clear();
        Masks.Clear();
        _maskStack.Clear();
        var roots = engine.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], Matrix3x2.Identity);
        Backdrop = engine.Screen.Backdrop;
        BackdropDim = engine.Screen.BackdropDim;
        var h = Hash.Start;
        h = Hash.Add(h, Backdrop == null ? 0 : RuntimeHelpers.GetHashCode(Backdrop));
        h = Hash.Add(h, BackdropDim);
        h = Hash.Add(h, box.RenderWidth);
        h = Hash.Add(h, box.RenderHeight);
        h = Hash.Add(h, shake.X);
        h = Hash.Add(h, shake.Y);
        h = Hash.Add(h, Items.Count);
        foreach (var item in Items) h = Hash.Add(h, item.Hash);
        return h;
    }

    private void Visit(SceneObject o, Matrix3x2 parentWorld)
    {
        if (!o.ActiveInHierarchy) return;
        var world = o.Transform.LocalMatrix * parentWorld;
        var comps = o.Components;
        Mask? mask = null;
        Graphic? maskGraphic = null;
        var pressed = false;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Mask { Enabled: true } m) mask = m;
            else if (comps[i] is Graphic { Enabled: true } g) maskGraphic ??= g;
            else if (comps[i] is Button { Held: true }) pressed = true;
        }
        var rt = o.Transform as RectTransform;
        if (pressed && rt != null) world = Button.PressedLook(rt) * world;
        if (rt != null)
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic { Enabled: true } g && (mask == null || mask.ShowMaskGraphic || g != maskGraphic))
                    Add(g, rt, world);

        var children = o.Children;
        if (children.Count == 0) return;
        if (mask == null || rt == null || !clipsMasks)
        {
            for (var i = 0; i < children.Count; i++) Visit(children[i], world);
            return;
        }
        if (!TryMask(maskGraphic as Image, rt, world, out var clip)) return;
        Masks.Add(clip);
        _maskStack.Add(Masks.Count - 1);
        for (var i = 0; i < children.Count; i++) Visit(children[i], world);
        _maskStack.RemoveAt(_maskStack.Count - 1);
    }

    private void Add(Graphic g, RectTransform rt, in Matrix3x2 world)
    {
        var n = _maskStack.Count;
        var inner = n > 0 ? _maskStack[n - 1] : -1;
        var outer = n > 1 ? _maskStack[n - 2] : -1;
        var h = Hash.Start;
        h = Hash.Add(h, world);
        var (min, size) = rt.LocalRect;
        h = Hash.Add(h, min);
        h = Hash.Add(h, size);
        h = Hash.Add(h, g.Color);
        h = Hash.Add(h, g.StateTint);
        switch (g)
        {
            case Image image:
                h = Hash.Add(h, 1);
                h = Hash.Add(h, image.Sprite == null ? 0 : RuntimeHelpers.GetHashCode(image.Sprite));
                h = Hash.Add(h, (int)image.FillMethod);
                h = Hash.Add(h, image.FillAmount);
                h = Hash.Add(h, (image.PreserveAspect ? 1 : 0) | (image.CropToCover ? 2 : 0));
                h = Hash.Add(h, image.CornerRadius);
                break;
            case RawImage raw:
                h = Hash.Add(h, 2);
                h = Hash.Add(h, raw.Texture == null ? 0 : RuntimeHelpers.GetHashCode(raw.Texture));
                var (ux, uy, uw, uh) = raw.UvRect;
                h = Hash.Add(h, ux);
                h = Hash.Add(h, uy);
                h = Hash.Add(h, uw);
                h = Hash.Add(h, uh);
                break;
            case Text text:
                h = Hash.Add(h, 3);
                h = Hash.Add(h, text.Value.GetHashCode());
                h = Hash.Add(h, text.Value.Length);
                h = Hash.Add(h, text.FontSize);
                h = Hash.Add(h, (int)text.Alignment);
                h = Hash.Add(h, text.ShadowColor);
                h = Hash.Add(h, text.ShadowOffset);
                break;
            default:
                // A graphic this renderer does not know draws nothing, but it must not be taken for unchanged.
                h = Hash.Add(h, RuntimeHelpers.GetHashCode(g));
                break;
        }
        h = Hash.Add(h, inner < 0 ? 0UL : Masks[inner].Hash);
        h = Hash.Add(h, outer < 0 ? 0UL : Masks[outer].Hash);
        Items.Add(new DrawItem(g, rt, world, inner, outer, h));
    }

    // A mask's clip: its rectangle (or its picture's fitted rectangle) in its own space.
    private static bool TryMask(Image? image, RectTransform rt, in Matrix3x2 world, out MaskItem clip)
    {
        clip = default;
        if (!Matrix3x2.Invert(world, out _)) return false;
        var (rmin, rsize) = rt.LocalRect;
        var (min, size) = ImagePainter.ShownRect(image, rmin, rsize);
        if (size.X <= 0 || size.Y <= 0) return false;
        var half = size / 2;
        var radius = image is { Sprite: null } ? MathF.Max(0f, MathF.Min(image.CornerRadius, MathF.Min(half.X, half.Y))) : 0f;
        var h = Hash.Start;
        h = Hash.Add(h, world);
        h = Hash.Add(h, min);
        h = Hash.Add(h, size);
        h = Hash.Add(h, radius);
        h = Hash.Add(h, image?.Sprite == null ? 0 : RuntimeHelpers.GetHashCode(image.Sprite));
        clip = new MaskItem(world, min + half, half, radius, image?.Sprite, h);
        return true;
    }

}

/// <summary>One graphic to draw: where, under which masks (indexes into the frame's masks, -1 none), and its hash.</summary>
internal readonly record struct DrawItem(Graphic Graphic, RectTransform Rect, Matrix3x2 World, int Inner, int Outer, ulong Hash);

/// <summary>A mask met in the frame: its world matrix, the centre, half size and corner radius of its clip, its picture.</summary>
internal readonly record struct MaskItem(Matrix3x2 World, Vector2 Centre, Vector2 Half, float Radius, Resources.Picture? Picture, ulong Hash);
