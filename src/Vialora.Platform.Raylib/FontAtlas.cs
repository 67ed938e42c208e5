using System.Buffers.Binary;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// The game's one font: glyphs rasterised into a mipmapped one-channel atlas (coverage, read as premultiplied
/// white), large enough that the biggest text on a 1080p window is drawn near its own size, so it stays smooth when
/// drawn small and sharp when drawn big. Metrics are in atlas pixels, y down from the top of the line.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    // 96 px glyphs pack into 2048 x 1024; 128 would take 2048 x 2048 for little gain at the sizes drawn.
    public const int BaseSize = 96;
    // Wide gaps between glyphs: mip levels (and the blurred shadow) must not pick up neighbours.
    private const int Padding = 9;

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
    /// <summary>Atlas pixels per em: font sizes are given in ems.</summary>
    public float EmSize { get; }
    /// <summary>Line advance in atlas pixels.</summary>
    public float LineHeight { get; }
    /// <summary>Top of capitals and the baseline, in atlas pixels below the line top.</summary>
    public float CapTop { get; }
    public float Baseline { get; }
    public string Name { get; }
    private readonly int _fallback;

    private FontAtlas(string name, GlyphInfo* glyphs, Rectangle* recs, int count, int padding, float emSize, float lineHeight, bool ownsTexture)
    {
        Name = name;
        Count = count;
        GlyphPadding = padding;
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
            OffsetX[i] = g.OffsetX - padding;
            OffsetY[i] = g.OffsetY - padding;
            Source[i] = new Rectangle(r.X - padding, r.Y - padding, r.Width + 2 * padding, r.Height + 2 * padding);
            if (g.Value is >= 0 and < 256) _byChar[g.Value] = i;
            else _others[g.Value] = i;
        }
        _fallback = _byChar['?'] >= 0 ? _byChar['?'] : Math.Max(0, _byChar[' ']);
        var h = _byChar['H'];
        if (h >= 0)
        {
            CapTop = glyphs[h].OffsetY;
            Baseline = glyphs[h].OffsetY + recs[h].Height;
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
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
            glyphs = RL.LoadFontData(data, bytes.Length, BaseSize, cp, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, Padding, 0);
        if (atlas.Data == null || recs == null)
        {
            RL.UnloadFontData(glyphs, cps.Length);
            return null;
        }
        // Coverage alone: the GL reads it back as premultiplied white (see UploadAtlas).
        if (!KeepCoverage(ref atlas))
        {
            RL.UnloadImage(atlas);
            RL.UnloadFontData(glyphs, cps.Length);
            RL.MemFree(recs);
            return null;
        }
        // Mipmaps here, off the GL thread: software GL would spend the first frame on them.
        Mipmaps.Build(ref atlas);
        var (em, line) = EmAndLine(bytes);
        return new Pixels(Path.GetFileNameWithoutExtension(file), glyphs, recs, cps.Length, atlas, BaseSize * em, BaseSize * line);
    }

    /// <summary>Uploads rasterised glyphs (main thread, window open).</summary>
    /// <summary>
    /// The atlas on the GL. With <paramref name="stageScale"/> above 0, text first drawn at that canvas scale: a
    /// big atlas then loads only the mip levels it samples, and <see cref="CompleteStaged"/> the rest.
    /// </summary>
    public static FontAtlas Upload(Pixels p, float stageScale = 0)
    {
        var font = new FontAtlas(p.Name, p.Glyphs, p.Recs, p.Count, Padding, p.EmSize, p.LineHeight, ownsTexture: true);
        var atlas = p.Atlas;
        var skip = stageScale > 0 && (long)atlas.Width * atlas.Height * Mipmaps.BytesPerPixel(atlas.Format) >= StagedUpload.MinBytes
            ? StagedUpload.LevelsToSkip(stageScale, atlas.Width, atlas.Height) : 0;
        font.Texture = UploadAtlas(atlas, skip);
        if (skip > 0) font._staged = atlas;
        else RL.UnloadImage(atlas);
        RL.UnloadFontData(p.Glyphs, p.Count);
        RL.MemFree(p.Recs);
        return font;
    }

    // The coverage of a grey-alpha or RGBA atlas as a one-channel image; false when it is neither, or out of memory.
    private static bool KeepCoverage(ref Image atlas)
    {
        var bpp = atlas.Format switch { PixelFormat.UncompressedGrayAlpha => 2, PixelFormat.UncompressedR8G8B8A8 => 4, _ => 0 };
        if (bpp == 0 || atlas.Mipmaps > 1) return false;
        var n = (long)atlas.Width * atlas.Height;
        var dst = (byte*)RL.MemAlloc((uint)n);
        if (dst == null) return false;
        var src = (byte*)atlas.Data;
        for (long i = 0; i < n; i++) dst[i] = src[i * bpp + bpp - 1];
        RL.MemFree(atlas.Data);
        atlas.Data = dst;
        atlas.Format = PixelFormat.UncompressedGrayscale;
        return true;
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
        if (tex.Mipmaps <= 1) RL.GenTextureMipmaps(&tex);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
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
        var font = new FontAtlas("raylib default", f.Glyphs, f.Recs, f.GlyphCount, f.GlyphPadding, f.BaseSize, f.BaseSize * 1.2f, ownsTexture: true);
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
