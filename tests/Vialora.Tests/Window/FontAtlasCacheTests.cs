using Raylib_cs;
using Vialora.Platform.Raylib;
using RL = Raylib_cs.Raylib;

namespace Vialora.Tests.Window;

/// <summary>The rasterised font kept in the data folder: read back whole, or not at all.</summary>
public sealed unsafe class FontAtlasCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vialora-font-").FullName;
    private string Cache => Path.Combine(_dir, FontAtlasCache.FileName);
    private string Font => Path.Combine(_dir, "face.ttf");

    public FontAtlasCacheTests() => File.WriteAllBytes(Font, [1, 2, 3, 4, 5]);

    // Three glyphs on a 4 x 2 atlas (grey-alpha unless told) with its mip chain (4x2, 2x1, 1x1).
    internal static FontAtlas.Pixels Sample(PixelFormat format = PixelFormat.UncompressedGrayAlpha)
    {
        const int count = 3;
        var glyphs = (GlyphInfo*)RL.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            glyphs[i].Value = 'A' + i;
            glyphs[i].OffsetX = i;
            glyphs[i].OffsetY = -i;
            glyphs[i].AdvanceX = 10 + i;
            recs[i] = new Rectangle(i, 0, 1.5f, 2);
        }
        var bytes = (8 + 2 + 1) * (format == PixelFormat.UncompressedGrayscale ? 1 : 2);
        var data = (byte*)RL.MemAlloc((uint)bytes);
        for (var i = 0; i < bytes; i++) data[i] = (byte)(i * 7);
        var atlas = new Image { Data = data, Width = 4, Height = 2, Mipmaps = 3, Format = format };
        return new FontAtlas.Pixels("face", glyphs, recs, count, atlas, 96f, 120f);
    }

    [Theory]
    [InlineData(PixelFormat.UncompressedGrayAlpha, 22)]
    [InlineData(PixelFormat.UncompressedGrayscale, 11)]
    public void WhatIsWrittenIsReadBack(PixelFormat format, int bytes)
    {
        var p = Sample(format);
        FontAtlasCache.Write(Cache, Font, p);
        var q = FontAtlasCache.TryRead(Cache, Font);
        Assert.NotNull(q);
        Assert.Equal((p.Name, p.Count, p.EmSize, p.LineHeight), (q.Name, q.Count, q.EmSize, q.LineHeight));
        for (var i = 0; i < p.Count; i++)
        {
            Assert.Equal((p.Glyphs[i].Value, p.Glyphs[i].OffsetX, p.Glyphs[i].OffsetY, p.Glyphs[i].AdvanceX),
                (q.Glyphs[i].Value, q.Glyphs[i].OffsetX, q.Glyphs[i].OffsetY, q.Glyphs[i].AdvanceX));
            Assert.Equal(p.Recs[i], q.Recs[i]);
        }
        Assert.Equal((p.Atlas.Width, p.Atlas.Height, p.Atlas.Mipmaps, p.Atlas.Format), (q.Atlas.Width, q.Atlas.Height, q.Atlas.Mipmaps, q.Atlas.Format));
        Assert.True(new ReadOnlySpan<byte>(p.Atlas.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(q.Atlas.Data, bytes)));
        FontAtlas.Discard(p);
        FontAtlas.Discard(q);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped byte")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("huge")]
    [InlineData("font changed")]
    [InlineData("font gone")]
    [InlineData("another font")]
    public void ABrokenOrStaleCacheIsNotUsed(string fault)
    {
        var p = Sample();
        FontAtlasCache.Write(Cache, Font, p);
        FontAtlas.Discard(p);
        var bytes = File.ReadAllBytes(Cache);
        switch (fault)
        {
            case "truncated": File.WriteAllBytes(Cache, bytes[..(bytes.Length / 2)]); break;
            case "flipped byte": bytes[bytes.Length / 2] ^= 0x40; File.WriteAllBytes(Cache, bytes); break;
            case "garbage": File.WriteAllBytes(Cache, Enumerable.Range(0, 5000).Select(i => (byte)(i * 31)).ToArray()); break;
            case "empty": File.WriteAllBytes(Cache, []); break;
            case "huge":
                using (var f = new FileStream(Cache, FileMode.Open)) f.SetLength(65L << 20);
                break;
            case "font changed": File.WriteAllBytes(Font, [9, 9, 9, 9, 9, 9]); break;
            case "font gone": File.Delete(Font); break;
        }
        var from = fault == "another font" ? Path.Combine(_dir, "other.ttf") : null;
        Assert.Null(FontAtlasCache.TryRead(Cache, from));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
