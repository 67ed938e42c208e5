using System.Numerics;
using Raylib_cs;
using Image = Vialora.Platform.Ui.Image;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Draws the scene: roots and children depth first in hierarchy order, each graphic through its world matrix.
/// Everything under a mask is clipped to the mask's rectangle and picture alpha in the shader, so rotated
/// masks keep soft edges and any number of them can be on screen; of masks inside masks the innermost two clip.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly SceneShader? _shader;
    private readonly Func<FontAtlas> _loadFont;
    private TextPainter? _text;
    private Matrix3x2 _view;
    private Matrix3x2 _framebufferToWorld;
    private float _pixelsPerUnit;
    // Masks open around the object being drawn, outermost first; the shader clips to the innermost two.
    private readonly List<MaskState> _masks = new();

    public SceneRenderer(Func<FontAtlas> loadFont, TextureCache textures)
    {
        _loadFont = loadFont;
        _textures = textures;
        _shader = SceneShader.TryLoad();
    }

    /// <summary>False when the driver refused the shader: masks then do not clip.</summary>
    public bool ClipsMasks => _shader != null;

    /// <summary>Draws a whole frame into the bound framebuffer (between BeginDrawing and EndDrawing, or before a read back).</summary>
    public void DrawFrame(Engine engine, Letterbox box, Vector2 shake)
    {
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        BackdropPainter.Draw(_textures, engine.Screen.Backdrop, engine.Screen.BackdropDim, box);
        var (cx, cy, cw, ch) = box.CanvasRect;
        // A shaking canvas must not spill into the bars.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)cx, (int)(box.RenderHeight - cy - ch), (int)MathF.Ceiling(cw), (int)MathF.Ceiling(ch));
        // Cleared inside the scissor: the canvas base costs no drawn layer.
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (_shader != null) RL.BeginShaderMode(_shader.Shader);
        _masks.Clear();
        ApplyMasks();

        _view = box.WorldToScreen(shake);
        _pixelsPerUnit = box.Scale;
        Matrix3x2.Invert(_view, out var screenToWorld);
        _framebufferToWorld = new Matrix3x2(1, 0, 0, -1, 0, box.RenderHeight) * screenToWorld;
        var roots = engine.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], Matrix3x2.Identity);

        _masks.Clear();
        ApplyMasks();
        if (_shader != null) RL.EndShaderMode();
        RL.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private void Visit(SceneObject o, Matrix3x2 parentWorld)
    {
        if (!o.ActiveInHierarchy) return;
        var world = o.Transform.LocalMatrix * parentWorld;
        var comps = o.Components;
        Mask? mask = null;
        Graphic? maskGraphic = null;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Mask { Enabled: true } m) mask = m;
            else if (comps[i] is Graphic { Enabled: true } g) maskGraphic ??= g;
        }
        var rt = o.Transform as RectTransform;
        if (rt != null)
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic { Enabled: true } g && (mask == null || mask.ShowMaskGraphic || g != maskGraphic))
                    DrawGraphic(g, rt, world);

        var children = o.Children;
        if (children.Count == 0) return;
        if (mask == null || rt == null || _shader == null)
        {
            for (var i = 0; i < children.Count; i++) Visit(children[i], world);
            return;
        }
        if (!TryMask(maskGraphic as Image, rt, world, out var clip)) return;
        _masks.Add(clip);
        ApplyMasks();
        for (var i = 0; i < children.Count; i++) Visit(children[i], world);
        _masks.RemoveAt(_masks.Count - 1);
        ApplyMasks();
    }

    private void ApplyMasks()
    {
        var n = _masks.Count;
        _shader?.SetMasks(n > 0 ? _masks[n - 1] : MaskState.None, n > 1 ? _masks[n - 2] : MaskState.None);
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
                _text.Draw(text, _shader, color, shadow, toScreen, min, size);
                break;
            }
        }
    }

    // The clip for a mask's children: framebuffer pixel to the mask rectangle's centred space.
    private bool TryMask(Image? image, RectTransform rt, in Matrix3x2 world, out MaskState clip)
    {
        clip = default;
        if (!Matrix3x2.Invert(world, out var worldToLocal)) return false;
        var (rmin, rsize) = rt.LocalRect;
        var (min, size) = ImagePainter.ShownRect(image, rmin, rsize);
        if (size.X <= 0 || size.Y <= 0) return false;
        var half = size / 2;
        var m = _framebufferToWorld * worldToLocal * Matrix3x2.CreateTranslation(-(min + half));
        var texture = image?.Sprite != null ? _textures.Get(image.Sprite) : 0u;
        var radius = image is { Sprite: null } ? MathF.Min(image.CornerRadius, MathF.Min(half.X, half.Y)) : 0f;
        clip = new MaskState(texture != 0 ? MaskMode.Picture : MaskMode.Rectangle,
            new Vector3(m.M11, m.M21, m.M31), new Vector3(m.M12, m.M22, m.M32), half, MathF.Max(0f, radius), texture);
        return true;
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

    private static float Scale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant()));

    public void Dispose()
    {
        _textures.Dispose();
        _text?.Font.Dispose();
        _shader?.Dispose();
    }
}
