using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Render textures with a colour texture alone. Raylib's own also get a depth buffer as large as the colour one,
/// which nothing here uses: every draw is 2D, with the depth test off.
/// </summary>
internal static unsafe class ColourTarget
{
    /// <summary>An RGBA8 target of <paramref name="width"/>×<paramref name="height"/>; default (Id 0) when the GL cannot make one.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Format = PixelFormat.UncompressedR8G8B8A8, Mipmaps = 1 },
        };
        if (texture == 0)
        {
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Unload(target);
            return default;
        }
        return target;
    }

    /// <summary>Whether <paramref name="target"/> was made and holds its texture (raylib's check also wants the depth buffer).</summary>
    public static bool IsValid(RenderTexture2D target) => target.Id != 0 && target.Texture.Id != 0 && target.Texture.Width > 0 && target.Texture.Height > 0;

    /// <summary>Frees the texture and the framebuffer.</summary>
    public static void Unload(RenderTexture2D target) => RL.UnloadRenderTexture(target);
}
