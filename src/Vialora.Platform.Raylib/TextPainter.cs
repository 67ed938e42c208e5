using System.Numerics;
using Vialora.Platform.Ui;

namespace Vialora.Platform.Raylib;

/// <summary>Lays a label out in its rectangle (word wrap, alignment) and draws its glyph quads.</summary>
internal sealed class TextPainter(FontAtlas font)
{
    // Mip levels to reach into for the shadow: the blur of a coarser level reads as a soft shadow.
    private const float ShadowBlur = 1.6f;
    private readonly List<(int Start, int Length)> _lines = new();

    public FontAtlas Font { get; } = font;

    /// <summary>
    /// Draws the label; <paramref name="setBias"/> is there when the scene shader is bound, which then reads a
    /// distance atlas (the glyph modes of <see cref="Painter"/>) or blurs a bitmap font's shadow by mip bias.
    /// </summary>
    public void Draw(Text text, Action<float>? setBias, Rgba color, Rgba shadow, in Matrix3x2 toScreen, Vector2 min, Vector2 size)
    {
        var value = text.Value;
        if (value.Length == 0 || text.FontSize <= 0) return;
        var scale = text.FontSize / Font.EmSize;
        Wrap(value, size.X / scale);
        var distances = Font.IsDistanceField && setBias != null;
        if (shadow.A > 0)
        {
            if (distances) Painter.SetGlyphMode(2);
            else setBias?.Invoke(ShadowBlur);
            var offset = Matrix3x2.CreateTranslation(0, -text.ShadowOffset) * toScreen;
            Emit(text, value, shadow, offset, min, size, scale);
            if (!distances) setBias?.Invoke(0f);
        }
        if (distances) Painter.SetGlyphMode(1);
        Emit(text, value, color, toScreen, min, size, scale);
        if (distances) Painter.SetGlyphMode(0);
    }

    private void Emit(Text text, string value, Rgba color, in Matrix3x2 toScreen, Vector2 min, Vector2 size, float scale)
    {
        var f = Font;
        var lineHeight = f.LineHeight * scale;
        var n = _lines.Count;
        // Top of the first line box, in local units (y up).
        var top = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => min.Y + size.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => min.Y + n * lineHeight,
            // Centre on the capitals, which is where the eye puts the middle of a label.
            _ => min.Y + size.Y / 2 + ((n - 1) * f.LineHeight + f.Baseline + f.CapTop) * scale / 2,
        };
        var tw = (float)f.Texture.Width;
        var th = (float)f.Texture.Height;
        for (var l = 0; l < n; l++)
        {
            var (start, length) = _lines[l];
            var width = Measure(value, start, length) * scale;
            var x = text.Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => min.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => min.X + size.X - width,
                _ => min.X + (size.X - width) / 2,
            };
            var lineTop = top - l * lineHeight;
            for (var i = start; i < start + length; i++)
            {
                var g = f.IndexOf(value[i]);
                var src = f.Source[g];
                if (value[i] != ' ' && src.Width > 0)
                {
                    var gmin = new Vector2(x + f.OffsetX[g] * scale, lineTop - (f.OffsetY[g] + src.Height * f.Texel) * scale);
                    Painter.Rect(f.Texture.Id, color, toScreen, gmin, new Vector2(src.Width, src.Height) * (f.Texel * scale),
                        src.X / tw, src.Y / th, (src.X + src.Width) / tw, (src.Y + src.Height) / th);
                }
                x += f.AdvanceX[g] * scale;
            }
        }
    }

    private float Measure(string s, int start, int length)
    {
        var w = 0f;
        for (var i = start; i < start + length; i++) w += Font.AdvanceX[Font.IndexOf(s[i])];
        return w;
    }

    // Lines at newlines, and at spaces where a line would outgrow the width (in atlas pixels).
    private void Wrap(string s, float width)
    {
        _lines.Clear();
        var lineStart = 0;
        var lastSpace = -1;
        var w = 0f;
        for (var i = 0; i <= s.Length; i++)
        {
            if (i == s.Length || s[i] == '\n')
            {
                _lines.Add((lineStart, i - lineStart));
                lineStart = i + 1;
                lastSpace = -1;
                w = 0f;
                continue;
            }
            if (s[i] == ' ') lastSpace = i;
            w += Font.AdvanceX[Font.IndexOf(s[i])];
            if (w > width && lastSpace > lineStart)
            {
                _lines.Add((lineStart, lastSpace - lineStart));
                lineStart = lastSpace + 1;
                lastSpace = -1;
                w = Measure(s, lineStart, i + 1 - lineStart);
            }
        }
    }
}
