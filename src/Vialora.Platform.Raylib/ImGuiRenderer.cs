using ImGuiNET;
using Raylib_cs;
using Vialora.Platform.Gui;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Draws what the tool windows built in ImGui's frame: its triangle lists through rlgl, each command with its
/// texture and clipped to its scissor rectangle, over the finished scene in framebuffer pixels.
/// </summary>
internal sealed class ImGuiRenderer : IDisposable
{
    private Texture2D _font;

    public unsafe void Draw(ImmediateGui gui, int framebufferHeight)
    {
        if (gui.DrawData is not { } data || data.CmdListsCount == 0) return;
        if (gui.FontTextureWanted) UploadFont(gui);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        RL.BeginBlendMode(BlendMode.Alpha);
        Rlgl.EnableScissorTest();
        var origin = data.DisplayPos;
        for (var l = 0; l < data.CmdListsCount; l++)
        {
            var list = data.CmdLists[l];
            var vertices = (ImDrawVert*)list.VtxBuffer.Data;
            var indices = (ushort*)list.IdxBuffer.Data;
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
                Triangles(vertices + cmd.VtxOffset, indices + cmd.IdxOffset, (int)cmd.ElemCount, (uint)cmd.GetTexID());
                // The scissor applies when the batch is drawn, so each command is drawn before the next one's.
                Rlgl.DrawRenderBatchActive();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        RL.EndBlendMode();
    }

    private static unsafe void Triangles(ImDrawVert* vertices, ushort* indices, int count, uint texture)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        for (var i = 0; i + 2 < count; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            for (var k = 0; k < 3; k++)
            {
                ref var v = ref vertices[indices[i + k]];
                var col = v.col;
                Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                Rlgl.Vertex2f(v.pos.X, v.pos.Y);
            }
        }
        Rlgl.End();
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
    }
}
