using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// The one shader the scene is drawn with: premultiplied texture × colour, an optional mipmap bias (soft shadows),
/// and clips to up to two nested masks (a tube inside a scrolling list): each a rotated rectangle, rounded or
/// shaped by a picture's alpha.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    /// <summary>Texture units of the mask pictures; rlgl's batch only uses units 0..4, so these stay bound.</summary>
    private static readonly int[] MaskUnits = [5, 6];

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D maskTexture0;
        uniform sampler2D maskTexture1;
        uniform int maskMode0;
        uniform int maskMode1;
        uniform vec3 maskRowX0;
        uniform vec3 maskRowX1;
        uniform vec3 maskRowY0;
        uniform vec3 maskRowY1;
        uniform vec2 maskHalf0;
        uniform vec2 maskHalf1;
        uniform float maskRadius0;
        uniform float maskRadius1;
        uniform float lodBias;

        // Coverage of this pixel by one mask: the rounded rectangle's edge smoothed over a pixel, times picture alpha.
        float clip(int mode, vec3 rowX, vec3 rowY, vec2 halfSize, float radius, sampler2D tex)
        {
            vec3 f = vec3(gl_FragCoord.xy, 1.0);
            vec2 p = vec2(dot(rowX, f), dot(rowY, f));
            vec2 q = abs(p) - halfSize + radius;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            float m = clamp(0.5 - d / max(fwidth(d), 1e-5), 0.0, 1.0);
            vec2 uv = vec2(p.x / (2.0 * halfSize.x) + 0.5, 0.5 - p.y / (2.0 * halfSize.y));
            float a = texture(tex, uv).a;
            return mode == 2 ? m * a : m;
        }

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord, lodBias) * fragColor;
            if (maskMode0 != 0) c *= clip(maskMode0, maskRowX0, maskRowY0, maskHalf0, maskRadius0, maskTexture0);
            if (maskMode1 != 0) c *= clip(maskMode1, maskRowX1, maskRowY1, maskHalf1, maskRadius1, maskTexture1);
            finalColor = c;
        }
        """;

    private readonly Slot[] _slots;
    private readonly int _lodBias;
    private float _bias;

    private SceneShader(Shader shader)
    {
        Shader = shader;
        _lodBias = RL.GetShaderLocation(shader, "lodBias");
        _slots = new Slot[MaskUnits.Length];
        for (var i = 0; i < _slots.Length; i++)
        {
            _slots[i] = new Slot(shader, i);
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, $"maskTexture{i}"), MaskUnits[i], ShaderUniformDataType.Sampler2D);
            RL.SetShaderValue(shader, _slots[i].Mode, 0, ShaderUniformDataType.Int);
        }
        RL.SetShaderValue(shader, _lodBias, 0f, ShaderUniformDataType.Float);
    }

    public Shader Shader { get; }

    /// <summary>The compiled shader, or null when the driver refuses it (the scene is then drawn unclipped).</summary>
    public static SceneShader? TryLoad()
    {
        var shader = RL.LoadShaderFromMemory(null, Fragment);
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new SceneShader(shader);
    }

    /// <summary>Mipmap bias for what is drawn next; flushes the batch when it changes.</summary>
    public void SetBias(float bias)
    {
        if (bias == _bias) return;
        Rlgl.DrawRenderBatchActive();
        _bias = bias;
        RL.SetShaderValue(Shader, _lodBias, bias, ShaderUniformDataType.Float);
    }

    /// <summary>Clips what is drawn next to <paramref name="inner"/> and <paramref name="outer"/>; flushes the batch.</summary>
    public void SetMasks(in MaskState inner, in MaskState outer)
    {
        Rlgl.DrawRenderBatchActive();
        Apply(0, inner);
        Apply(1, outer);
    }

    private void Apply(int i, in MaskState clip)
    {
        var s = _slots[i];
        RL.SetShaderValue(Shader, s.Mode, (int)clip.Mode, ShaderUniformDataType.Int);
        if (clip.Mode == MaskMode.None) return;
        RL.SetShaderValue(Shader, s.RowX, clip.RowX, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, s.RowY, clip.RowY, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, s.Half, clip.Half, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(Shader, s.Radius, clip.Radius, ShaderUniformDataType.Float);
        // A sampler must see a texture even when its alpha is not used.
        Rlgl.ActiveTextureSlot(MaskUnits[i]);
        Rlgl.EnableTexture(clip.Mode == MaskMode.Picture ? clip.TextureId : Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose() => RL.UnloadShader(Shader);

    private sealed class Slot(Shader shader, int i)
    {
        public int Mode { get; } = RL.GetShaderLocation(shader, $"maskMode{i}");
        public int RowX { get; } = RL.GetShaderLocation(shader, $"maskRowX{i}");
        public int RowY { get; } = RL.GetShaderLocation(shader, $"maskRowY{i}");
        public int Half { get; } = RL.GetShaderLocation(shader, $"maskHalf{i}");
        public int Radius { get; } = RL.GetShaderLocation(shader, $"maskRadius{i}");
    }
}
