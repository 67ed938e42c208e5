using System.Numerics;
using ImGuiNET;
using Raylib_cs;
using Vialora.Platform.Gui;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Draws what the tool windows built in ImGui's frame, over the finished scene in framebuffer pixels: each draw
/// list's vertices and indices go to the GL in one upload, and each command is one indexed draw with its texture,
/// clipped to its scissor rectangle. raylib's default shader does the shading.
/// </summary>
internal sealed class ImGuiRenderer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private static readonly unsafe int VertexSize = sizeof(ImDrawVert);

    private Texture2D _font;
    private uint _vao, _vbo, _ebo;
    private int _vertexCapacity, _indexCapacity;

    public unsafe void Draw(ImmediateGui gui, int framebufferHeight)
    {
        if (gui.DrawData is not { } data || data.CmdListsCount == 0) return;
        if (gui.FontTextureWanted) UploadFont(gui);
        // The scene's batch goes out first; from here the GL state is ours until the end.
        Rlgl.DrawRenderBatchActive();
        var shader = Rlgl.GetShaderIdDefault();
        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Multiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        RL.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableScissorTest();
        var origin = data.DisplayPos;
        for (var l = 0; l < data.CmdListsCount; l++)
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
                if (x1 <= x0 || y1 <= y0) continue;
                // GL counts scissor rows from the bottom.
                Rlgl.Scissor(x0, framebufferHeight - y1, x1 - x0, y1 - y0);
                Rlgl.EnableTexture((uint)cmd.GetTexID());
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
    }

    public void Dispose()
    {
        if (_font.Id != 0) RL.UnloadTexture(_font);
        _font = default;
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vao = _vbo = _ebo = 0;
    }
}
