using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// The one shader the scene is drawn with: premultiplied texture × colour, or text from distances to the glyphs'
/// outlines (sharp, or soft for shadows, chosen per vertex), an optional mipmap bias (soft shadows of a bitmap font),
/// and clips to up to two nested masks (a tube inside a scrolling list), each a rotated rectangle, rounded or
/// shaped by a picture's alpha. The inner mask is one of <see cref="Slots"/> mask slots, named by each vertex (its
/// z), so the masks of a whole board go out in one batch; the outer one is a uniform over framebuffer pixels.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    /// <summary>Masks one batch can use at once.</summary>
    public const int Slots = 32;

    /// <summary>Mask pictures one batch can use at once.</summary>
    public const int Pictures = 4;

    /// <summary>Texture units of the mask pictures; rlgl's batch only uses units 0..3, so these stay bound.</summary>
    private static readonly int[] PictureUnits = [5, 6, 7, 8];
    private const int OuterUnit = 9;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 maskRowX[32];
        uniform vec3 maskRowY[32];
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragMask;
        flat out int fragSlot;
        flat out int fragGlyph;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            int code = int(vertexPosition.z + 0.5);
            int slot = code % 64;
            fragSlot = slot;
            fragGlyph = code / 64;
            vec3 p = vec3(vertexPosition.xy, 1.0);
            fragMask = slot > 0 ? vec2(dot(maskRowX[slot - 1], p), dot(maskRowY[slot - 1], p)) : vec2(0.0);
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragMask;
        flat in int fragSlot;
        flat in int fragGlyph;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D maskPicture0;
        uniform sampler2D maskPicture1;
        uniform sampler2D maskPicture2;
        uniform sampler2D maskPicture3;
        uniform int maskMode[32];
        uniform int maskPicture[32];
        uniform vec2 maskHalf[32];
        uniform float maskRadius[32];
        uniform sampler2D outerTexture;
        uniform int outerMode;
        uniform vec3 outerRowX;
        uniform vec3 outerRowY;
        uniform vec2 outerHalf;
        uniform float outerRadius;
        uniform float lodBias;

        // Coverage of a point p of mask space by the rounded rectangle, its edge smoothed over a pixel (dpx, dpy:
        // one pixel across and down, in mask space).
        float edge(vec2 p, vec2 dpx, vec2 dpy, vec2 halfSize, float radius)
        {
            vec2 q = abs(p) - halfSize + radius;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            vec2 s = sign(p);
            vec2 g = q.x > 0.0 || q.y > 0.0 ? normalize(max(q, 0.0)) * s : (q.x > q.y ? vec2(s.x, 0.0) : vec2(0.0, s.y));
            float w = abs(dot(g, dpx)) + abs(dot(g, dpy));
            return clamp(0.5 - d / max(w, 1e-5), 0.0, 1.0);
        }

        float alpha(sampler2D tex, vec2 p, vec2 dpx, vec2 dpy, vec2 halfSize)
        {
            vec2 scale = vec2(0.5, -0.5) / halfSize;
            return textureGrad(tex, p * scale + 0.5, dpx * scale, dpy * scale).a;
        }

        void main()
        {
            vec4 t = texture(texture0, fragTexCoord, lodBias);
            // The distance code's change across a screen pixel; taken by every fragment, as derivatives need the
            // whole 2x2 quad. Outlines are smoothed over that one pixel at any scale.
            float dist = t.a;
            float dw = max(0.5 * length(vec2(dFdx(dist), dFdy(dist))), 1e-4);
            vec4 c;
            if (fragGlyph == 0) c = t * fragColor;
            else if (fragGlyph == 1) c = fragColor * smoothstep(0.5 - dw, 0.5 + dw, dist);
            // A shadow fades out over three texels beyond the outline and is solid one texel inside it.
            else c = fragColor * smoothstep(0.125 - dw, 0.625 + dw, dist);
            vec2 dpx = dFdx(fragMask);
            vec2 dpy = dFdy(fragMask);
            if (fragSlot > 0)
            {
                int i = fragSlot - 1;
                float m = edge(fragMask, dpx, dpy, maskHalf[i], maskRadius[i]);
                if (maskMode[i] == 2)
                {
                    int t = maskPicture[i];
                    if (t == 0) m *= alpha(maskPicture0, fragMask, dpx, dpy, maskHalf[i]);
                    else if (t == 1) m *= alpha(maskPicture1, fragMask, dpx, dpy, maskHalf[i]);
                    else if (t == 2) m *= alpha(maskPicture2, fragMask, dpx, dpy, maskHalf[i]);
                    else m *= alpha(maskPicture3, fragMask, dpx, dpy, maskHalf[i]);
                }
                c *= m;
            }
            if (outerMode != 0)
            {
                vec3 f = vec3(gl_FragCoord.xy, 1.0);
                vec2 p = vec2(dot(outerRowX, f), dot(outerRowY, f));
                vec2 px = vec2(outerRowX.x, outerRowY.x);
                vec2 py = vec2(outerRowX.y, outerRowY.y);
                float m = edge(p, px, py, outerHalf, outerRadius);
                if (outerMode == 2) m *= alpha(outerTexture, p, px, py, outerHalf);
                c *= m;
            }
            finalColor = c;
        }
        """;

    private readonly int _lodBias;
    private readonly int _maskRowX, _maskRowY, _maskMode, _maskPicture, _maskHalf, _maskRadius;
    private readonly int _outerMode, _outerRowX, _outerRowY, _outerHalf, _outerRadius;
    private readonly Vector3[] _rowX = new Vector3[Slots];
    private readonly Vector3[] _rowY = new Vector3[Slots];
    private readonly int[] _modes = new int[Slots];
    private readonly int[] _pictures = new int[Slots];
    private readonly Vector2[] _halves = new Vector2[Slots];
    private readonly float[] _radii = new float[Slots];
    private int _dirtyTo = -1;
    private float _bias;

    private SceneShader(Shader shader)
    {
        Shader = shader;
        _lodBias = RL.GetShaderLocation(shader, "lodBias");
        _maskRowX = RL.GetShaderLocation(shader, "maskRowX");
        _maskRowY = RL.GetShaderLocation(shader, "maskRowY");
        _maskMode = RL.GetShaderLocation(shader, "maskMode");
        _maskPicture = RL.GetShaderLocation(shader, "maskPicture");
        _maskHalf = RL.GetShaderLocation(shader, "maskHalf");
        _maskRadius = RL.GetShaderLocation(shader, "maskRadius");
        _outerMode = RL.GetShaderLocation(shader, "outerMode");
        _outerRowX = RL.GetShaderLocation(shader, "outerRowX");
        _outerRowY = RL.GetShaderLocation(shader, "outerRowY");
        _outerHalf = RL.GetShaderLocation(shader, "outerHalf");
        _outerRadius = RL.GetShaderLocation(shader, "outerRadius");
        for (var i = 0; i < Pictures; i++)
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, $"maskPicture{i}"), PictureUnits[i], ShaderUniformDataType.Sampler2D);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "outerTexture"), OuterUnit, ShaderUniformDataType.Sampler2D);
        RL.SetShaderValue(shader, _outerMode, 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(shader, _lodBias, 0f, ShaderUniformDataType.Float);
        for (var i = 0; i < Pictures; i++) Bind(PictureUnits[i], Rlgl.GetTextureIdDefault());
        Bind(OuterUnit, Rlgl.GetTextureIdDefault());
    }

    public Shader Shader { get; }

    /// <summary>The compiled shader, or null when the driver refuses it (the scene is then drawn unclipped).</summary>
    public static SceneShader? TryLoad()
    {
        var shader = RL.LoadShaderFromMemory(Vertex, Fragment);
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

    /// <summary>
    /// Sets mask slot <paramref name="slot"/> (0-based; vertices name it slot + 1): framebuffer pixels (y down) to
    /// the mask's centred space, its half size and corner radius there, and which bound picture shapes it. The caller
    /// flushes first when queued vertices still use the slot. Uploaded by <see cref="Upload"/>.
    /// </summary>
    public void SetSlot(int slot, in System.Numerics.Matrix3x2 screenToMask, MaskMode mode, Vector2 half, float radius, int picture)
    {
        _rowX[slot] = new Vector3(screenToMask.M11, screenToMask.M21, screenToMask.M31);
        _rowY[slot] = new Vector3(screenToMask.M12, screenToMask.M22, screenToMask.M32);
        _modes[slot] = (int)mode;
        _pictures[slot] = picture;
        _halves[slot] = half;
        _radii[slot] = radius;
        _dirtyTo = Math.Max(_dirtyTo, slot);
    }

    /// <summary>Binds mask picture <paramref name="index"/> (0..3). The caller flushes first when queued vertices still use it.</summary>
    public static void SetPicture(int index, uint texture) => Bind(PictureUnits[index], texture);

    /// <summary>Sends the slots set since the last upload; before a flush, or before the batch draws.</summary>
    public unsafe void Upload()
    {
        if (_dirtyTo < 0) return;
        // From element 0: only an array's own location is sure to take a count.
        const int from = 0;
        var n = _dirtyTo + 1;
        fixed (Vector3* x = &_rowX[from]) SetV(_maskRowX, x, ShaderUniformDataType.Vec3, n);
        fixed (Vector3* y = &_rowY[from]) SetV(_maskRowY, y, ShaderUniformDataType.Vec3, n);
        fixed (int* m = &_modes[from]) SetV(_maskMode, m, ShaderUniformDataType.Int, n);
        fixed (int* p = &_pictures[from]) SetV(_maskPicture, p, ShaderUniformDataType.Int, n);
        fixed (Vector2* h = &_halves[from]) SetV(_maskHalf, h, ShaderUniformDataType.Vec2, n);
        fixed (float* r = &_radii[from]) SetV(_maskRadius, r, ShaderUniformDataType.Float, n);
        _dirtyTo = -1;
    }

    private unsafe void SetV<T>(int location, T* values, ShaderUniformDataType type, int count) where T : unmanaged =>
        RL.SetShaderValueV(Shader, location, values, type, count);

    /// <summary>Clips what is drawn next to <paramref name="outer"/> (framebuffer pixels to mask space); flushes the batch.</summary>
    public void SetOuter(in MaskState outer)
    {
        Rlgl.DrawRenderBatchActive();
        RL.SetShaderValue(Shader, _outerMode, (int)outer.Mode, ShaderUniformDataType.Int);
        if (outer.Mode == MaskMode.None) return;
        RL.SetShaderValue(Shader, _outerRowX, outer.RowX, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _outerRowY, outer.RowY, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _outerHalf, outer.Half, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(Shader, _outerRadius, outer.Radius, ShaderUniformDataType.Float);
        Bind(OuterUnit, outer.Mode == MaskMode.Picture ? outer.TextureId : Rlgl.GetTextureIdDefault());
    }

    private static void Bind(int unit, uint texture)
    {
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(texture);
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose() => RL.UnloadShader(Shader);
}
