using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// The one shader the scene is drawn with: premultiplied texture × colour, an optional mipmap bias (soft shadows),
/// and an optional clip to a rotated rectangle, rounded or shaped by a picture's alpha.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    /// <summary>Texture unit of the mask picture; rlgl's batch only uses units 0..4, so it stays bound.</summary>
    public const int MaskUnit = 5;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D maskTexture;
        uniform int maskMode;
        uniform vec3 maskRowX;
        uniform vec3 maskRowY;
        uniform vec2 maskHalf;
        uniform float maskRadius;
        uniform float lodBias;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord, lodBias) * fragColor;
            if (maskMode != 0)
            {
                vec3 f = vec3(gl_FragCoord.xy, 1.0);
                vec2 p = vec2(dot(maskRowX, f), dot(maskRowY, f));
                vec2 q = abs(p) - maskHalf + maskRadius;
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - maskRadius;
                float m = clamp(0.5 - d / max(fwidth(d), 1e-5), 0.0, 1.0);
                if (maskMode == 2)
                    m *= texture(maskTexture, vec2(p.x / (2.0 * maskHalf.x) + 0.5, 0.5 - p.y / (2.0 * maskHalf.y))).a;
                c *= m;
            }
            finalColor = c;
        }
        """;

    private readonly int _maskMode;
    private readonly int _maskRowX;
    private readonly int _maskRowY;
    private readonly int _maskHalf;
    private readonly int _maskRadius;
    private readonly int _lodBias;
    private float _bias;

    private SceneShader(Shader shader)
    {
        Shader = shader;
        _maskMode = RL.GetShaderLocation(shader, "maskMode");
        _maskRowX = RL.GetShaderLocation(shader, "maskRowX");
        _maskRowY = RL.GetShaderLocation(shader, "maskRowY");
        _maskHalf = RL.GetShaderLocation(shader, "maskHalf");
        _maskRadius = RL.GetShaderLocation(shader, "maskRadius");
        _lodBias = RL.GetShaderLocation(shader, "lodBias");
        var sampler = RL.GetShaderLocation(shader, "maskTexture");
        RL.SetShaderValue(shader, sampler, MaskUnit, ShaderUniformDataType.Sampler2D);
        RL.SetShaderValue(shader, _maskMode, 0, ShaderUniformDataType.Int);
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

    /// <summary>Clip what is drawn next to <paramref name="clip"/>; flushes the batch.</summary>
    public void SetMask(in MaskState clip)
    {
        Rlgl.DrawRenderBatchActive();
        RL.SetShaderValue(Shader, _maskMode, (int)clip.Mode, ShaderUniformDataType.Int);
        if (clip.Mode == MaskMode.None) return;
        RL.SetShaderValue(Shader, _maskRowX, clip.RowX, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _maskRowY, clip.RowY, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _maskHalf, clip.Half, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(Shader, _maskRadius, clip.Radius, ShaderUniformDataType.Float);
        if (clip.Mode == MaskMode.Picture)
        {
            Rlgl.ActiveTextureSlot(MaskUnit);
            Rlgl.EnableTexture(clip.TextureId);
            Rlgl.ActiveTextureSlot(0);
        }
    }

    public void Dispose() => RL.UnloadShader(Shader);
}
