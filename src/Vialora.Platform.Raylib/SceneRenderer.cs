using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Image = Vialora.Platform.Ui.Image;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Draws the scene: roots and children depth first in hierarchy order, each graphic through its world matrix.
/// Everything under a mask is clipped to the mask's rectangle and picture alpha in the shader, so rotated
/// masks keep soft edges and any number of them can be on screen; of masks inside masks the innermost two clip.
/// A frame is first collected into a <see cref="DrawList"/>, each draw with a hash of everything that decides its
/// pixels, so the host can tell an unchanged frame from a changed one and the layer cache can tell what stood still.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly SceneShader? _shader;
    private readonly Func<FontAtlas> _loadFont;
    private readonly DrawList _list;
    // Mask slots and pictures of the shader in use by the batch being filled; the slot of each of the frame's masks.
    private readonly List<int> _slotOfMask = new();
    private readonly uint[] _pictures = new uint[SceneShader.Pictures];
    private int _slotCount;
    private int _pictureCount;
    private int _outer = -1;
    private TextPainter? _text;
    private readonly Action<float>? _setBias;
    // The scene shader costs software GL several times the plain one per pixel, even where nothing is masked, so it
    // is bound only for what is masked and for text.
    private bool _sceneShaderOn;
    private Matrix3x2 _view;
    private Matrix3x2 _framebufferToWorld;
    private float _pixelsPerUnit;

    public SceneRenderer(Func<FontAtlas> loadFont, TextureCache textures)
    {
        _loadFont = loadFont;
        _textures = textures;
        _shader = SceneShader.TryLoad();
        if (_shader != null) _setBias = SetBias;
        _list = new DrawList(clipsMasks: _shader != null);
    }

    /// <summary>False when the driver refused the shader: masks then do not clip.</summary>
    public bool ClipsMasks => _shader != null;

    /// <summary>The draws of the last collected frame, in order.</summary>
    public List<DrawItem> Items => _list.Items;

    /// <summary>Draws a whole frame into the bound framebuffer (between BeginDrawing and EndDrawing, or before a read back).</summary>
    public void DrawFrame(Engine engine, Letterbox box, Vector2 shake)
    {
        Collect(engine, box, shake);
        DrawCollected(box, shake);
    }

    /// <summary>
    /// Walks the scene as it would be drawn and records each draw; returns a hash of the whole frame: equal hashes
    /// draw equal pixels. No GL work.
    /// </summary>
    public ulong Collect(Engine engine, Letterbox box, Vector2 shake) => _list.Collect(engine, box, shake);

    /// <summary>
    /// Draws the collected frame into the bound framebuffer, or with <paramref name="pick"/> only the draws i where
    /// pick[i] equals <paramref name="picked"/> (in order). The framebuffer is cleared only where the canvas does not
    /// cover it, and not at all with <paramref name="over"/> (drawing over what is there). <paramref name="topRowFirst"/>:
    /// the framebuffer's rows run top down (a texture drawn the window's way up).
    /// </summary>
    /// <paramref name="clip"/> (with <paramref name="topRowFirst"/>): nothing outside it is touched, not even by the clearing.
    public void DrawCollected(Letterbox box, Vector2 shake, bool[]? pick = null, bool picked = true, bool over = false, bool topRowFirst = false, PixelRect clip = default)
    {
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        var (cx, cy, cw, ch) = box.CanvasRect;
        var covers = cx <= 0 && cy <= 0 && cx + cw >= box.RenderWidth && cy + ch >= box.RenderHeight;
        var clipped = !clip.Empty && topRowFirst;
        if (clipped)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(clip.X0, clip.Y0, clip.Width, clip.Height);
        }
        if (!over && !covers) BackdropPainter.Draw(_textures, _list.Backdrop, _list.BackdropDim, box);
        else if (!over && shake != Vector2.Zero) RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // A shaking canvas must not spill into the bars.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        if (clipped)
        {
            var c = new PixelRect((int)cx, (int)cy, (int)cx + (int)MathF.Ceiling(cw), (int)cy + (int)MathF.Ceiling(ch)).Intersect(clip);
            Rlgl.Scissor(c.X0, c.Y0, Math.Max(0, c.Width), Math.Max(0, c.Height));
        }
        else Rlgl.Scissor((int)cx, topRowFirst ? (int)cy : (int)(box.RenderHeight - cy - ch), (int)MathF.Ceiling(cw), (int)MathF.Ceiling(ch));
        if (!over && !covers && shake != Vector2.Zero) RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        _sceneShaderOn = false;
        ResetSlots();
        _outer = -1;
        _shader?.SetOuter(MaskState.None);
        Painter.ClearMask();

        _view = box.WorldToScreen(shake);
        _pixelsPerUnit = box.Scale;
        Matrix3x2.Invert(_view, out var screenToWorld);
        _framebufferToWorld = new Matrix3x2(1, 0, 0, -1, 0, box.RenderHeight) * screenToWorld;
        for (var i = 0; i < _list.Items.Count; i++)
        {
            if (pick != null && pick[i] != picked) continue;
            var item = _list.Items[i];
            var masked = item.Inner >= 0 || item.Outer >= 0;
            // Text is drawn from distances, which only the scene shader reads.
            var text = item.Graphic is Text && _shader != null;
            UseSceneShader(masked || text);
            if (masked) UseMasks(item);
            else
            {
                Painter.ClearMask();
                if (text && _outer >= 0)
                {
                    _outer = -1;
                    _shader!.SetOuter(MaskState.None);
                }
            }
            DrawGraphic(item.Graphic, item.Rect, item.World);
        }

        Painter.ClearMask();
        if (_outer >= 0) _shader?.SetOuter(MaskState.None);
        UseSceneShader(false);
        RL.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private void UseSceneShader(bool on)
    {
        if (_shader == null || on == _sceneShaderOn) return;
        _sceneShaderOn = on;
        // Either switch sends the queued vertices first.
        if (on) RL.BeginShaderMode(_shader.Shader);
        else RL.EndShaderMode();
    }

    // A text shadow's blur needs the scene shader's mipmap bias.
    private void SetBias(float bias)
    {
        if (bias != 0f) UseSceneShader(true);
        _shader!.SetBias(bias);
    }

    private void ResetSlots()
    {
        _slotCount = 0;
        _pictureCount = 0;
        _slotOfMask.Clear();
        for (var i = 0; i < _list.Masks.Count; i++) _slotOfMask.Add(-1);
    }

    private void UseMasks(in DrawItem item)
    {
        if (item.Outer != _outer)
        {
            _outer = item.Outer;
            _shader!.SetOuter(_outer < 0 ? MaskState.None : OuterState(_list.Masks[_outer]));
        }
        if (item.Inner < 0)
        {
            Painter.ClearMask();
            return;
        }
        var slot = _slotOfMask[item.Inner];
        if (slot < 0)
        {
            var m = _list.Masks[item.Inner];
            var texture = m.Picture != null ? _textures.Get(m.Picture) : 0u;
            var picture = texture == 0 ? 0 : Array.IndexOf(_pictures, texture, 0, _pictureCount);
            if (_slotCount == SceneShader.Slots || (texture != 0 && picture < 0 && _pictureCount == SceneShader.Pictures))
            {
                // Every slot (or picture) is taken by queued vertices: they go out before one is given another mask.
                Rlgl.DrawRenderBatchActive();
                ResetSlots();
                picture = -1;
            }
            if (texture != 0 && picture < 0)
            {
                picture = _pictureCount++;
                _pictures[picture] = texture;
                SceneShader.SetPicture(picture, texture);
            }
            slot = _slotCount++;
            _slotOfMask[item.Inner] = slot;
            Matrix3x2.Invert(m.World * _view, out var screenToLocal);
            _shader!.SetSlot(slot, screenToLocal * Matrix3x2.CreateTranslation(-m.Centre), texture != 0 ? MaskMode.Picture : MaskMode.Rectangle, m.Half, m.Radius, picture);
            _shader.Upload();
        }
        var mask = _list.Masks[item.Inner];
        var toScreen = mask.World * _view;
        // Its edge is smoothed over a pixel: a pixel and a half more each way keeps every pixel it touches.
        var grow = new Vector2(1.5f / MathF.Max(new Vector2(toScreen.M11, toScreen.M12).Length(), 1e-6f),
            1.5f / MathF.Max(new Vector2(toScreen.M21, toScreen.M22).Length(), 1e-6f));
        var lo = mask.Centre - mask.Half - grow;
        var hi = mask.Centre + mask.Half + grow;
        Painter.SetMask(slot + 1, Vector2.Transform(lo, toScreen), Vector2.Transform(new Vector2(hi.X, lo.Y), toScreen),
            Vector2.Transform(hi, toScreen), Vector2.Transform(new Vector2(lo.X, hi.Y), toScreen));
    }

    // The outer clip, over framebuffer pixels (y up).
    private MaskState OuterState(in MaskItem m)
    {
        Matrix3x2.Invert(m.World, out var worldToLocal);
        var f = _framebufferToWorld * worldToLocal * Matrix3x2.CreateTranslation(-m.Centre);
        var texture = m.Picture != null ? _textures.Get(m.Picture) : 0u;
        return new MaskState(texture != 0 ? MaskMode.Picture : MaskMode.Rectangle,
            new Vector3(f.M11, f.M21, f.M31), new Vector3(f.M12, f.M22, f.M32), m.Half, m.Radius, texture);
    }

    private void DrawGraphic(Graphic g, RectTransform rt, in Matrix3x2 world)
    {
        var color = Painter.Premultiply(g.Color * g.StateTint);
        if (color.A == 0 && g is not Text) return;
        var (min, size) = rt.LocalRect;
        var toScreen = world * _view;
        switch (g)
        {
            case Image image:
            {
                var tex = image.Sprite != null ? _textures.Get(image.Sprite) : Rlgl.GetTextureIdDefault();
                if (tex == 0) return;
                var (smin, ssize) = ImagePainter.ShownRect(image, min, size);
                ImagePainter.Draw(image, tex, color, toScreen, smin, ssize, _pixelsPerUnit * Scale(world));
                break;
            }
            case RawImage raw:
            {
                var uv = ImagePainter.UvOf(raw);
                var (ru, rv) = ImagePainter.Repeats(uv);
                var tex = raw.Texture != null ? _textures.Get(raw.Texture, ru, rv) : Rlgl.GetTextureIdDefault();
                if (tex == 0) return;
                ImagePainter.DrawRaw(uv, tex, color, toScreen, min, size);
                break;
            }
            case Text text:
            {
                var shadow = Painter.Premultiply(text.ShadowColor * new Scene.Color(1, 1, 1, g.Color.A * g.StateTint.A));
                if (color.A == 0 && shadow.A == 0) return;
                _text ??= new TextPainter(_loadFont());
                _text.Draw(text, _setBias, color, shadow, toScreen, min, size);
                break;
            }
        }
    }

    /// <summary>Starts decoding the pictures of everything active, so the first frames do not wait on each in turn.</summary>
    public void Prefetch(Engine engine) => Prefetch(engine, _textures);

    /// <summary>Starts decoding the pictures the scene shows now; any thread, before the first frame draws.</summary>
    public static void Prefetch(Engine engine, TextureCache textures)
    {
        var pictures = new List<Resources.Picture>();
        foreach (var root in engine.Roots) Collect(root, pictures);
        textures.Prefetch(pictures);
    }

    private static void Collect(SceneObject o, List<Resources.Picture> into)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.Components)
        {
            if (c is Image { Sprite: { } s }) into.Add(s);
            else if (c is RawImage { Texture: { } t }) into.Add(t);
        }
        foreach (var child in o.Children) Collect(child, into);
    }

    /// <summary>The collected frame's masks, indexed by <see cref="DrawItem.Inner"/> and <see cref="DrawItem.Outer"/>.</summary>
    public List<MaskItem> Masks => _list.Masks;

    /// <summary>
    /// Screen pixels a draw may touch (x0, y0, x1, y1), or an empty box for one that draws nothing. Text is given a
    /// margin: a long word runs past its rectangle, and the shadow sits below it. With the frame's
    /// <paramref name="masks"/>, a masked draw is held to its masks' boxes: a liquid's fill is far wider than the
    /// glass that clips it, and would otherwise reach into every tube beside it.
    /// </summary>
    public static (float X0, float Y0, float X1, float Y1) Bounds(in DrawItem item, in Matrix3x2 view, List<MaskItem>? masks = null)
    {
        var b = Unmasked(item, view);
        if (masks == null) return b;
        if (item.Inner >= 0) b = Clip(b, MaskBounds(masks[item.Inner], view));
        if (item.Outer >= 0) b = Clip(b, MaskBounds(masks[item.Outer], view));
        return b.X1 > b.X0 && b.Y1 > b.Y0 ? b : (0, 0, 0, 0);
    }

    private static (float X0, float Y0, float X1, float Y1) Clip((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        (MathF.Max(a.X0, b.X0), MathF.Max(a.Y0, b.Y0), MathF.Min(a.X1, b.X1), MathF.Min(a.Y1, b.Y1));

    private static (float X0, float Y0, float X1, float Y1) MaskBounds(in MaskItem m, in Matrix3x2 view) =>
        Box(m.Centre - m.Half, 2 * m.Half, m.World * view);

    private static (float X0, float Y0, float X1, float Y1) Unmasked(in DrawItem item, in Matrix3x2 view)
    {
        var g = item.Graphic;
        // A text's shadow fades with the text, so no colour means nothing drawn for every kind.
        if (g.Color.A * g.StateTint.A <= 0f || g is Text { Value.Length: 0 }) return (0, 0, 0, 0);
        var (min, size) = item.Rect.LocalRect;
        if (g is Text text)
        {
            var margin = 2 * MathF.Max(text.FontSize, text.ShadowOffset);
            min -= new Vector2(margin);
            size += new Vector2(2 * margin);
        }
        return Box(min, size, item.World * view);
    }

    // A local rectangle's screen box, with a pixel of margin: edges are smoothed over one.
    private static (float X0, float Y0, float X1, float Y1) Box(Vector2 min, Vector2 size, in Matrix3x2 m)
    {
        var p0 = Vector2.Transform(min, m);
        var p1 = Vector2.Transform(min + size, m);
        var p2 = Vector2.Transform(new Vector2(min.X, min.Y + size.Y), m);
        var p3 = Vector2.Transform(new Vector2(min.X + size.X, min.Y), m);
        return (MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)) - 1, MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)) - 1,
            MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)) + 1, MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)) + 1);
    }

    private static float Scale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant()));

    public void Dispose()
    {
        _textures.Dispose();
        _text?.Font.Dispose();
        _shader?.Dispose();
    }

}
