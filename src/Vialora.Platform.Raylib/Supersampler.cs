using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Anti-aliasing where the window got no multisampling (software GL, as under Xvfb): the frame is drawn at twice
/// the size into a render texture and filtered down to the window, four samples per pixel.
/// </summary>
internal sealed class Supersampler : IDisposable
{
    public const int Factor = 2;
    private RenderTexture2D _target;

    /// <summary>Starts drawing into the large target for a window of <paramref name="width"/>×<paramref name="height"/>; returns the target's letterbox.</summary>
    public Letterbox Begin(int width, int height)
    {
        var w = Math.Max(1, width) * Factor;
        var h = Math.Max(1, height) * Factor;
        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_target.Id != 0) ColourTarget.Unload(_target);
            _target = ColourTarget.Load(w, h);
            RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        RL.BeginTextureMode(_target);
        return Letterbox.Fit(w, h);
    }

    /// <summary>Back to the window, and the large frame drawn into it at window size.</summary>
    public void End(int width, int height)
    {
        RL.EndTextureMode();
        Rlgl.LoadIdentity();
        var t = _target.Texture;
        // Render textures are stored bottom row first.
        RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), default, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    public bool Valid => _target.Id != 0 && ColourTarget.IsValid(_target);

    public void Dispose()
    {
        if (_target.Id != 0) ColourTarget.Unload(_target);
        _target = default;
    }
}
