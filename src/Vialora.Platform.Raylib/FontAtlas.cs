using System.Buffers.Binary;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// The game's one font: glyphs as a small one-channel atlas of signed distances (<see cref="DistanceField"/>), which
/// the text shader turns into edges one screen pixel soft at any size, so text is as sharp drawn small as big.
/// Metrics are in font units (<see cref="Texel"/> to an atlas pixel), y down from the top of the line.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Atlas pixels a line (ascent to descent): 209 glyphs take 512 x about 550, one byte a pixel.</summary>
    public const int BaseSize = 48;
    // Each glyph's body carries its spread of distances as its own margin; a pixel more keeps bilinear reads apart.
    private const int Padding = DistanceField.Spread;
    private const int Gap = 1;

    private static readonly int[] Extras =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715,
    ];

    private readonly int[] _byChar = new int[256];
    private readonly Dictionary<int, int> _others = new();
    private readonly bool _ownsTexture;

    public Texture2D Texture { get; private set; }
    public int Count { get; }
    public float[] AdvanceX { get; }
    public float[] OffsetX { get; }
    public float[] OffsetY { get; }
    /// <summary>Atlas source rectangles including the padding around each glyph.</summary>
    public Rectangle[] Source { get; }
    public int GlyphPadding { get; }
    /// <summary>Font units an atlas pixel (source rectangles are in atlas pixels, every other metric in units).</summary>
    public int Texel { get; }
    /// <summary>The atlas holds distances, for the text shader, rather than coverage.</summary>
    public bool IsDistanceField { get; }
    /// <summary>Atlas pixels per em: font sizes are given in ems.</summary>
    public float EmSize { get; }
    /// <summary>Line advance in atlas pixels.</summary>
    public float LineHeight { get; }
    /// <summary>Top of capitals and the baseline, in atlas pixels below the line top.</summary>
    public float CapTop { get; }
    public float Baseline { get; }
    public string Name { get; }
    private readonly int _fallback;

    private FontAtlas(string name, GlyphInfo* glyphs, Rectangle* recs, int count, int padding, int texel, float emSize, float lineHeight, bool ownsTexture)
    {
        Name = name;
        Count = count;
        GlyphPadding = padding;
        Texel = texel;
        IsDistanceField = texel > 1;
        EmSize = emSize;
        LineHeight = lineHeight;
        _ownsTexture = ownsTexture;
        AdvanceX = new float[count];
        OffsetX = new float[count];
        OffsetY = new float[count];
        Source = new Rectangle[count];
        Array.Fill(_byChar, -1);
        for (var i = 0; i < count; i++)
        {
            var g = glyphs[i];
            var r = recs[i];
            var missing = g.Value != ' ' && g.AdvanceX == 0 && r.Width <= 0;
            if (missing) continue;
            AdvanceX[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            OffsetX[i] = g.OffsetX - padding * texel;
            OffsetY[i] = g.OffsetY - padding * texel;
            if (r.Width > 0 && r.Height > 0) Source[i] = new Rectangle(r.X - padding, r.Y - padding, r.Width + 2 * padding, r.Height + 2 * padding);
            if (g.Value is >= 0 and < 256) _byChar[g.Value] = i;
            else _others[g.Value] = i;
        }
        _fallback = _byChar['?'] >= 0 ? _byChar['?'] : Math.Max(0, _byChar[' ']);
        var h = _byChar['H'];
        if (h >= 0)
        {
            CapTop = glyphs[h].OffsetY;
            Baseline = glyphs[h].OffsetY + recs[h].Height * texel;
        }
        else
        {
            CapTop = lineHeight * 0.25f;
            Baseline = lineHeight * 0.8f;
        }
    }

    /// <summary>Index of a character's glyph; unknown ones show as '?'.</summary>
    public int IndexOf(char c)
    {
        if (c < 256) return _byChar[c] >= 0 ? _byChar[c] : _fallback;
        return _others.TryGetValue(c, out var i) ? i : _fallback;
    }

    /// <summary>Rasterises <paramref name="file"/> (any thread); null when it is not a font stb can read.</summary>
    public static Pixels? Rasterise(string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var codepoints = new List<int>(256);
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        for (var c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange(Extras);
        var cps = codepoints.ToArray();
        const int units = DistanceField.Downscale;
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
            glyphs = RL.LoadFontData(data, bytes.Length, BaseSize * units, cp, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        var recs = (Rectangle*)RL.MemAlloc((uint)(cps.Length * sizeof(Rectangle)));
        if (recs == null || !Pack(glyphs, recs, cps.Length, out var atlas))
        {
            RL.MemFree(recs);
            RL.UnloadFontData(glyphs, cps.Length);
            return null;
        }
        // The fine coverage is no longer needed: the cache and the GL take the distances alone.
        for (var i = 0; i < cps.Length; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var (em, line) = EmAndLine(bytes);
        return new Pixels(Path.GetFileNameWithoutExtension(file), glyphs, recs, cps.Length, atlas, BaseSize * units * em, BaseSize * units * line);
    }

    // Each inked glyph's distances in a cell of the atlas (rows of cells, tallest first); its offsets snapped to
    // whole texels, the shift kept inside the cell. Recs get each glyph's body in atlas pixels; false when out of memory.
    private static bool Pack(GlyphInfo* glyphs, Rectangle* recs, int count, out Image atlas)
    {
        const int units = DistanceField.Downscale;
        atlas = default;
        var cells = new List<(int Index, int Width, int Height, int FineX, int FineY)>(count);
        for (var i = 0; i < count; i++)
        {
            recs[i] = default;
            ref var g = ref glyphs[i];
            var image = g.Image;
            if (g.Value == ' ' || image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedGrayscale) continue;
            if (!new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ContainsAnyExcept((byte)0)) continue;
            var x = (int)Math.Floor(g.OffsetX / (double)units) * units;
            var y = (int)Math.Floor(g.OffsetY / (double)units) * units;
            var fineX = g.OffsetX - x;
            var fineY = g.OffsetY - y;
            g.OffsetX = x;
            g.OffsetY = y;
            var bodyW = (fineX + image.Width + units - 1) / units;
            var bodyH = (fineY + image.Height + units - 1) / units;
            recs[i] = new Rectangle(0, 0, bodyW, bodyH);
            cells.Add((i, bodyW + 2 * Padding, bodyH + 2 * Padding, fineX, fineY));
        }
        if (cells.Count == 0) return false;
        cells.Sort((a, b) => b.Height != a.Height ? b.Height.CompareTo(a.Height) : a.Index.CompareTo(b.Index));
        var width = Math.Max(512, cells.Max(c => c.Width) + Gap);
        var place = new (int X, int Y)[cells.Count];
        int cx = 0, cy = 0, row = 0;
        for (var k = 0; k < cells.Count; k++)
        {
            if (cx + cells[k].Width > width)
            {
                cx = 0;
                cy += row + Gap;
                row = 0;
            }
            place[k] = (cx, cy);
            cx += cells[k].Width + Gap;
            row = Math.Max(row, cells[k].Height);
        }
        var height = cy + row;
        var data = (byte*)RL.MemAlloc((uint)(width * height));
        if (data == null) return false;
        // Each glyph's field is its own cell of the atlas: on a first start the window waits for the atlas, so the
        // glyphs are spread over the cores.
        var (atlasData, glyphData, recData, size) = ((IntPtr)data, (IntPtr)glyphs, (IntPtr)recs, width * height);
        Parallel.For(0, cells.Count, k =>
        {
            var (i, w, h, fineX, fineY) = cells[k];
            var image = ((GlyphInfo*)glyphData)[i].Image;
            var (x, y) = place[k];
            var fine = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
            DistanceField.Build(fine, image.Width, image.Height, Padding * units + fineX, Padding * units + fineY,
                new Span<byte>((byte*)atlasData, size)[(y * width + x)..], width, w, h);
            ref var rec = ref ((Rectangle*)recData)[i];
            rec = new Rectangle(x + Padding, y + Padding, rec.Width, rec.Height);
        });
        atlas = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        return true;
    }

    /// <summary>Uploads rasterised glyphs (main thread, window open).</summary>
    /// <summary>
    /// The atlas on the GL. With <paramref name="stageScale"/> above 0, text first drawn at that canvas scale: a
    /// big atlas then loads only the mip levels it samples, and <see cref="CompleteStaged"/> the rest.
    /// </summary>
    public static FontAtlas Upload(Pixels p, float stageScale = 0)
    {
        var font = new FontAtlas(p.Name, p.Glyphs, p.Recs, p.Count, Padding, DistanceField.Downscale, p.EmSize, p.LineHeight, ownsTexture: true);
        var atlas = p.Atlas;
        var skip = stageScale > 0 && atlas.Mipmaps > 1 && (long)atlas.Width * atlas.Height * Mipmaps.BytesPerPixel(atlas.Format) >= StagedUpload.MinBytes
            ? StagedUpload.LevelsToSkip(stageScale, atlas.Width, atlas.Height) : 0;
        font.Texture = UploadAtlas(atlas, skip);
        if (skip > 0) font._staged = atlas;
        else RL.UnloadImage(atlas);
        RL.UnloadFontData(p.Glyphs, p.Count);
        RL.MemFree(p.Recs);
        return font;
    }

    private static Texture2D UploadAtlas(in Image atlas, int skip)
    {
        Texture2D tex;
        if (atlas.Format != PixelFormat.UncompressedGrayscale) tex = StagedUpload.Load(atlas, skip);
        else if (GlSwizzle.Available)
        {
            tex = StagedUpload.Load(atlas, skip);
            GlSwizzle.AllFromRed(tex.Id);
        }
        else
        {
            // No swizzle on this GL: two channels, grey = alpha, which is premultiplied white too.
            var wide = Widened(atlas);
            tex = StagedUpload.Load(wide, skip);
            RL.UnloadImage(wide);
        }
        // Distances interpolate exactly; mip levels would only blur the outline the shader finds.
        RL.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static Image Widened(in Image atlas)
    {
        long total = 0;
        for (int w = atlas.Width, h = atlas.Height, l = 0; l < atlas.Mipmaps; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h;
        var data = (byte*)RL.MemAlloc((uint)(2 * total));
        var src = (byte*)atlas.Data;
        for (long i = 0; i < total; i++) data[2 * i] = data[2 * i + 1] = src[i];
        return new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.Mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
    }

    private Image? _staged;

    /// <summary>Loads the atlas's whole mip chain when only part of it is on the GL; true when it was partial.</summary>
    public bool CompleteStaged()
    {
        if (_staged is not { } atlas) return false;
        _staged = null;
        Rlgl.DrawRenderBatchActive();
        var old = Texture;
        Texture = UploadAtlas(atlas, 0);
        RL.UnloadImage(atlas);
        if (old.Id != 0) RL.UnloadTexture(old);
        return true;
    }

    /// <summary>raylib's small built-in font, when no font file could be used.</summary>
    public static FontAtlas BuiltIn()
    {
        var f = RL.GetFontDefault();
        var font = new FontAtlas("raylib default", f.Glyphs, f.Recs, f.GlyphCount, f.GlyphPadding, 1, f.BaseSize, f.BaseSize * 1.2f, ownsTexture: true);
        // Its texture is white with alpha, not premultiplied: a premultiplied copy draws without white fringes.
        var image = RL.LoadImageFromTexture(f.Texture);
        RL.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        RL.ImageAlphaPremultiply(&image);
        var tex = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        // A pixel font blown up reads best with hard pixels.
        RL.SetTextureFilter(tex, TextureFilter.Point);
        font.Texture = tex;
        return font;
    }

    /// <summary>Frees glyphs that were rasterised but never uploaded.</summary>
    public static void Discard(Pixels p)
    {
        RL.UnloadImage(p.Atlas);
        RL.UnloadFontData(p.Glyphs, p.Count);
        RL.MemFree(p.Recs);
    }

    // raylib sizes glyphs by ascent - descent; ems per that height, and line advance per it, from the TrueType tables.
    private static (float Em, float Line) EmAndLine(ReadOnlySpan<byte> ttf)
    {
        try
        {
            int unitsPerEm = 0, ascent = 0, descent = 0, gap = 0;
            var tables = BinaryPrimitives.ReadUInt16BigEndian(ttf[4..]);
            for (var i = 0; i < tables; i++)
            {
                var rec = ttf[(12 + 16 * i)..];
                var tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                if (tag == 0x68656164) unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(ttf[(offset + 18)..]);
                else if (tag == 0x68686561)
                {
                    ascent = BinaryPrimitives.ReadInt16BigEndian(ttf[(offset + 4)..]);
                    descent = BinaryPrimitives.ReadInt16BigEndian(ttf[(offset + 6)..]);
                    gap = BinaryPrimitives.ReadInt16BigEndian(ttf[(offset + 8)..]);
                }
            }
            var height = ascent - descent;
            if (unitsPerEm <= 0 || height <= 0) return (1f, 1f);
            return (unitsPerEm / (float)height, (height + Math.Max(0, gap)) / (float)height);
        }
        catch (ArgumentOutOfRangeException)
        {
            return (1f, 1f);
        }
    }

    public void Dispose()
    {
        if (_staged is { } atlas) RL.UnloadImage(atlas);
        _staged = null;
        if (_ownsTexture && Texture.Id != 0) RL.UnloadTexture(Texture);
        Texture = default;
    }

    /// <summary>Glyphs rasterised off the main thread, waiting for upload.</summary>
    internal sealed class Pixels(string name, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas, float emSize, float lineHeight)
    {
        public string Name { get; } = name;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public int Count { get; } = count;
        public Image Atlas { get; } = atlas;
        public float EmSize { get; } = emSize;
        public float LineHeight { get; } = lineHeight;
    }
}
