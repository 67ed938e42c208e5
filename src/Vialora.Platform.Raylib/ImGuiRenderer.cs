using System.IO.Hashing;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using ImGuiNET;
using Raylib_cs;
using Vialora.Platform.Gui;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Draws what the tool windows built in ImGui's frame, over the finished scene in framebuffer pixels: each draw
/// list's vertices and indices go to the GL in one upload, and each command is one indexed draw with its texture,
/// clipped to its scissor rectangle. raylib's default shader does the shading.
/// The lists of a still window (the console) are drawn into a texture of their own, premultiplied, and only that
/// texture is copied while a hash of those lists stays the same; its opaque inside is copied without blending.
/// VIALORA_TOOL_CACHE=0 draws every list every frame.
/// </summary>
internal sealed class ImGuiRenderer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private static readonly unsafe int VertexSize = sizeof(ImDrawVert);

    private readonly bool _cacheOn = Environment.GetEnvironmentVariable("VIALORA_TOOL_CACHE") != "0";
    private readonly XxHash3 _hasher = new();
    private readonly XxHash3 _frameHasher = new();
    private Texture2D _font;
    private uint _vao, _vbo, _ebo;
    private int _vertexCapacity, _indexCapacity;
    // The still window's picture: its lists' hash, the pixels they touch, and whether it holds anything yet.
    private RenderTexture2D _picture;
    private ulong _pictureHash;
    private bool _pictureValid;
    private PixelRect _pictureBounds;
    // The part of the picture copied from the window rather than drawn into it.
    private PixelRect _pictureHidden;
    // The name of the still window as UTF-8, made again only when another window is the still one.
    private string? _name;
    private byte[] _nameBytes = [];

    /// <summary>Whether the still window's lists are kept as a picture here (VIALORA_TOOL_CACHE is not 0).</summary>
    public bool Caches => _cacheOn;

    /// <summary>
    /// A hash of all the lists the last interface pass built, with the framebuffer and the font: equal hashes draw
    /// equal tool windows. 0 when nothing is to be drawn. No GL work.
    /// </summary>
    public ulong FrameHash(ImmediateGui gui, int width, int height)
    {
        if (gui.DrawData is not { } data || data.CmdListsCount == 0) return 0;
        return ToolLayers.Hash(_frameHasher, data, 0, data.CmdListsCount, width, height, _font.Id) | 1;
    }

    /// <summary>Times the still window's picture was drawn again.</summary>
    public long Rebuilds { get; private set; }

    /// <summary>Whether the last <see cref="Draw"/> showed the still window from its picture.</summary>
    public bool LastFromPicture { get; private set; }

    /// <summary>
    /// The pixels this frame's tool windows will hide entirely when drawn (the inside of an opaque still window), so
    /// the scene may leave them undrawn; empty when none. Asked after the interface pass, before the scene draws.
    /// </summary>
    public unsafe PixelRect Hidden(ImmediateGui gui, int width, int height)
    {
        if (gui.DrawData is not { } data || data.CmdListsCount == 0) return default;
        var (window, first, end) = Still(gui, data);
        if (end <= first || !window.Opaque) return default;
        return ToolLayers.Hidden(window.OpaqueMin - data.DisplayPos, window.OpaqueMax - data.DisplayPos, width, height);
    }

    public unsafe void Draw(ImmediateGui gui, int framebufferWidth, int framebufferHeight)
    {
        LastFromPicture = false;
        if (gui.DrawData is not { } data || data.CmdListsCount == 0) return;
        if (gui.FontTextureWanted) UploadFont(gui);
        var (window, first, end) = _cacheOn ? Still(gui, data) : default;
        // The scene's batch goes out first; from here the GL state is ours until the end.
        Rlgl.DrawRenderBatchActive();
        if (end <= first || _picture.Id == uint.MaxValue)
        {
            DrawLists(data, 0, data.CmdListsCount, framebufferHeight);
            return;
        }
        var hidden = window.Opaque && GlCopy.Available
            ? ToolLayers.Hidden(window.OpaqueMin - data.DisplayPos, window.OpaqueMax - data.DisplayPos, framebufferWidth, framebufferHeight)
            : default;
        var hash = ToolLayers.Hash(_hasher, data, first, end, framebufferWidth, framebufferHeight, _font.Id);
        var fresh = _pictureValid && hash == _pictureHash && _picture.Texture.Width == framebufferWidth && _picture.Texture.Height == framebufferHeight
                    && _pictureHidden == hidden;
        DrawLists(data, 0, first, framebufferHeight);
        if (fresh)
        {
            Blit(hidden, framebufferWidth, framebufferHeight);
            LastFromPicture = true;
        }
        else if (hidden.Empty)
        {
            // A window that lets the scene through: the picture is all of it, premultiplied.
            if (Build(data, first, end, framebufferWidth, framebufferHeight, default)) Blit(default, framebufferWidth, framebufferHeight);
            else DrawLists(data, first, end, framebufferHeight);
        }
        else
        {
            // Drawn as always, and its inside then taken from the window itself: the software GL breaks a few
            // ties of glyph edges otherwise in a texture than in the window, and so the picture stays exact.
            DrawLists(data, first, end, framebufferHeight);
            if (Build(data, first, end, framebufferWidth, framebufferHeight, hidden)) TakeInside(hidden, framebufferHeight);
        }
        _pictureHash = hash;
        DrawLists(data, end, data.CmdListsCount, framebufferHeight);
    }

    // The window's pixels of the hidden rectangle into the same place of the picture (both kept bottom row first).
    private void TakeInside(PixelRect hidden, int height)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_picture.Texture.Id);
        GlCopy.Run(hidden.X0, height - hidden.Y1, hidden.Width, hidden.Height);
        Rlgl.DisableTexture();
    }

    // The first still window that drew lists this frame, and the run of its lists.
    private (StillWindow Window, int First, int End) Still(ImmediateGui gui, ImDrawDataPtr data)
    {
        var still = gui.StillWindows;
        for (var i = 0; i < still.Count; i++)
        {
            var w = still[i];
            if (!ReferenceEquals(w.Name, _name))
            {
                _name = w.Name;
                _nameBytes = Encoding.UTF8.GetBytes(w.Name);
            }
            var (first, end) = ToolLayers.Run(new ToolLayers.ListOwners(data), _nameBytes);
            if (end > first) return (w, first, end);
        }
        return default;
    }

    // Draws lists first..end into the picture, premultiplied: colour blended as on screen, alpha accumulated, so
    // copying it with (1, 1 - alpha) over the scene gives what drawing the lists there would.
    // With a hidden rectangle, what is drawn wholly inside it is left out: that part is copied from the window.
    private unsafe bool Build(ImDrawDataPtr data, int first, int end, int width, int height, PixelRect hidden)
    {
        _pictureValid = false;
        if (_picture.Id == 0 || _picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            if (_picture.Id != 0) ColourTarget.Unload(_picture);
            _picture = ColourTarget.Load(width, height);
            // A target that cannot be made comes back as none, with nothing of it left to free.
            if (!ColourTarget.IsValid(_picture))
            {
                // No render texture here: the lists are drawn live from now on.
                _picture = new RenderTexture2D { Id = uint.MaxValue };
                return false;
            }
            RL.SetTextureFilter(_picture.Texture, TextureFilter.Point);
        }
        // Drawn the window's way up (bottom row first): the lists' triangles then cover the very pixels they would there.
        RL.BeginTextureMode(_picture);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        DrawLists(data, first, end, height, BlendMode.CustomSeparate, hidden);
        RL.EndTextureMode();
        _pictureBounds = Bounds(data, first, end, width, height);
        _pictureHidden = hidden;
        _pictureValid = true;
        Rebuilds++;
        return true;
    }

    // The whole pixels the lists' vertices can touch.
    private static unsafe PixelRect Bounds(ImDrawDataPtr data, int first, int end, int width, int height)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var l = first; l < end; l++)
        {
            var list = data.CmdLists[l];
            var v = (ImDrawVert*)list.VtxBuffer.Data;
            for (var i = 0; i < list.VtxBuffer.Size; i++)
            {
                min = Vector2.Min(min, v[i].pos);
                max = Vector2.Max(max, v[i].pos);
            }
        }
        min -= data.DisplayPos;
        max -= data.DisplayPos;
        if (!(max.X > min.X && max.Y > min.Y)) return default;
        return new PixelRect((int)MathF.Floor(min.X) - 1, (int)MathF.Floor(min.Y) - 1, (int)MathF.Ceiling(max.X) + 1, (int)MathF.Ceiling(max.Y) + 1)
            .Intersect(new PixelRect(0, 0, width, height));
    }

    // The picture over the screen: its opaque inside copied as it is, the rest blended, premultiplied.
    private void Blit(PixelRect hidden, int width, int height)
    {
        var bounds = _pictureBounds;
        if (bounds.Empty) return;
        Rlgl.LoadIdentity();
        Painter.ClearMask();
        var inside = hidden.Intersect(bounds);
        if (!inside.Empty)
        {
            Rlgl.DisableColorBlend();
            Copy(inside, width, height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Span<PixelRect> strips = stackalloc PixelRect[4];
        var n = bounds.Around(inside, strips);
        if (n == 0) return;
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = 0; i < n; i++) Copy(strips[i], width, height);
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
    }

    // Render textures keep their rows bottom first.
    private void Copy(PixelRect r, int width, int height) =>
        Painter.Rect(_picture.Texture.Id, new Rgba(255, 255, 255, 255), Matrix3x2.Identity, new Vector2(r.X0, r.Y0), new Vector2(r.Width, r.Height),
            r.X0 / (float)width, 1f - r.Y1 / (float)height, r.X1 / (float)width, 1f - r.Y0 / (float)height);

    private unsafe void DrawLists(ImDrawDataPtr data, int from, int to, int framebufferHeight, BlendMode blend = BlendMode.Alpha, PixelRect skipInside = default)
    {
        if (to <= from) return;
        // First: a change of blend mode sends rlgl's batch, which unbinds the shader.
        RL.BeginBlendMode(blend);
        var shader = Rlgl.GetShaderIdDefault();
        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Multiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableScissorTest();
        var origin = data.DisplayPos;
        for (var l = from; l < to; l++)
        {
            var list = data.CmdLists[l];
            Upload(locs, list.VtxBuffer.Data, list.VtxBuffer.Size, list.IdxBuffer.Data, list.IdxBuffer.Size);
            for (var c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                if (cmd.UserCallback != IntPtr.Zero || cmd.ElemCount == 0) continue;
                var clip = cmd.ClipRect;
                var x0 = (int)MathF.Floor(clip.X - origin.X);
                var y0 = (int)MathF.Floor(clip.Y - origin.Y);
                var x1 = (int)MathF.Ceiling(clip.Z - origin.X);
                var y1 = (int)MathF.Ceiling(clip.W - origin.Y);
                if (x1 <= x0 || y1 <= y0 || skipInside.Holds(x0, y0, x1, y1)) continue;
                // GL counts scissor rows from the bottom.
                Rlgl.Scissor(x0, framebufferHeight - y1, x1 - x0, y1 - y0);
                // The lists of the very first frame were built before the font had a texture: 0 is the font's.
                var texture = (uint)cmd.GetTexID();
                Rlgl.EnableTexture(texture != 0 ? texture : _font.Id);
                Rlgl.DrawVertexArrayElements((int)cmd.IdxOffset, (int)cmd.ElemCount, null);
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableScissorTest();
        RL.EndBlendMode();
    }

    // One vertex array of our own, its buffers grown to the largest list seen.
    private unsafe void Upload(int* locs, IntPtr vertices, int vertexCount, IntPtr indices, int indexCount)
    {
        if (_vao == 0) _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        if (vertexCount > _vertexCapacity)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _vertexCapacity = Math.Max(vertexCount, Math.Max(4096, _vertexCapacity * 2));
            _vbo = Rlgl.LoadVertexBuffer(null, _vertexCapacity * VertexSize, true);
            Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0);
            Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 8);
            Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 16);
        }
        if (indexCount > _indexCapacity)
        {
            if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
            _indexCapacity = Math.Max(indexCount, Math.Max(12288, _indexCapacity * 2));
            _ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), true);
        }
        Rlgl.UpdateVertexBuffer(_vbo, (void*)vertices, vertexCount * VertexSize, 0);
        Rlgl.UpdateVertexBufferElements(_ebo, (void*)indices, indexCount * sizeof(ushort), 0);
    }

    private static void Attribute(int location, int components, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, VertexSize, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private unsafe void UploadFont(ImmediateGui gui)
    {
        var (pixels, w, h) = gui.FontPixels();
        if (_font.Id != 0) RL.UnloadTexture(_font);
        var image = new Image { Data = (void*)pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _font = RL.LoadTextureFromImage(image);
        RL.SetTextureFilter(_font, TextureFilter.Bilinear);
        gui.SetFontTexture((IntPtr)_font.Id);
        // A new font may come back under the old texture's name: the picture cannot tell by its hash.
        _pictureValid = false;
    }

    public void Dispose()
    {
        if (_font.Id != 0) RL.UnloadTexture(_font);
        _font = default;
        if (_picture.Id != 0 && _picture.Id != uint.MaxValue) ColourTarget.Unload(_picture);
        _picture = default;
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vao = _vbo = _ebo = 0;
    }
}
