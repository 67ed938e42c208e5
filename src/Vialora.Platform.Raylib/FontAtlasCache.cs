using System.Buffers.Binary;
using Raylib_cs;
using Vialora.Platform.Resources;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// The rasterised font kept in the cache folder, so a start after the first skips the font lookup, the glyph
/// rasterising and the distances. The file names the font file it was made from (path, size, time written) and ends
/// with a checksum; one that is unreadable, truncated, oversized or made from another font is rebuilt. Any thread.
/// </summary>
internal static unsafe class FontAtlasCache
{
    public const string FileName = "font-atlas.bin";
    private const uint Magic = 0x56464E54; // "VFNT"
    // 3: distances; an older file's coverage would read as blurred glyphs, so it is made again.
    private const int Version = 3;
    private const int MaxGlyphs = 4096;
    private const int MaxSide = 8192;
    private const long MaxBytes = 64L << 20;

    /// <summary>
    /// The cached glyphs, or null when there is no usable cache: none, broken, or made from a font file that changed,
    /// is gone, or is not <paramref name="from"/> (when given).
    /// </summary>
    public static FontAtlas.Pixels? TryRead(string path, string? from = null)
    {
        byte[] bytes;
        try
        {
            // The game's own file: a link or a pipe at its name is not it.
            using var file = RegularFile.OpenRead(path, followLinks: false, out _);
            if (file == null || file.Length > MaxBytes || file.Length < 64) return null;
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        try { return Parse(bytes, from == null ? null : Path.GetFullPath(from)); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or ArgumentException or FormatException or OverflowException) { return null; }
    }

    private static FontAtlas.Pixels? Parse(ReadOnlySpan<byte> all, string? from)
    {
        if (all.Length < 8 || Checksum(all[..^8]) != BinaryPrimitives.ReadUInt64LittleEndian(all[^8..])) return null;
        var r = new Reader(all[..^8]);
        if (r.U32() != Magic || r.I32() != Version) return null;
        var source = r.Text();
        var size = r.I64();
        var written = r.I64();
        if ((from != null && source != from) || !SourceMatches(source, size, written)) return null;
        var name = r.Text();
        var count = r.I32();
        var em = r.F32();
        var line = r.F32();
        if (count <= 0 || count > MaxGlyphs || !(em > 0) || !(line > 0)) return null;
        var width = r.I32();
        var height = r.I32();
        var mipmaps = r.I32();
        var format = (PixelFormat)r.I32();
        var bpp = format switch { PixelFormat.UncompressedGrayscale => 1, PixelFormat.UncompressedGrayAlpha => 2, PixelFormat.UncompressedR8G8B8A8 => 4, _ => 0 };
        if (bpp == 0 || width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || !LevelsFit(mipmaps, width, height)) return null;
        var dataLength = r.I64();
        if (dataLength != ChainBytes(width, height, bpp, mipmaps)) return null;
        var glyphData = r.Take(count * 32);
        var pixels = r.Take(checked((int)dataLength));
        if (!r.AtEnd) return null;

        var glyphs = (GlyphInfo*)RL.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
        var data = (byte*)RL.MemAlloc((uint)dataLength);
        if (glyphs == null || recs == null || data == null)
        {
            RL.MemFree(glyphs);
            RL.MemFree(recs);
            RL.MemFree(data);
            return null;
        }
        for (var i = 0; i < count; i++)
        {
            var g = glyphData.Slice(i * 32, 32);
            // MemAlloc clears: each glyph's own image stays empty, as it is after the atlas is made.
            glyphs[i].Value = BinaryPrimitives.ReadInt32LittleEndian(g);
            glyphs[i].OffsetX = BinaryPrimitives.ReadInt32LittleEndian(g[4..]);
            glyphs[i].OffsetY = BinaryPrimitives.ReadInt32LittleEndian(g[8..]);
            glyphs[i].AdvanceX = BinaryPrimitives.ReadInt32LittleEndian(g[12..]);
            recs[i] = new Rectangle(BinaryPrimitives.ReadSingleLittleEndian(g[16..]), BinaryPrimitives.ReadSingleLittleEndian(g[20..]),
                BinaryPrimitives.ReadSingleLittleEndian(g[24..]), BinaryPrimitives.ReadSingleLittleEndian(g[28..]));
        }
        pixels.CopyTo(new Span<byte>(data, (int)dataLength));
        var atlas = new Image { Data = data, Width = width, Height = height, Mipmaps = mipmaps, Format = format };
        return new FontAtlas.Pixels(name, glyphs, recs, count, atlas, em, line);
    }

    /// <summary>
    /// Writes <paramref name="p"/> made from <paramref name="source"/>; through a temporary file, so a reader never sees
    /// half of it. Returns why the data folder did not take it (naming what is in the way), or null.
    /// </summary>
    public static string? Write(string path, string source, FontAtlas.Pixels p)
    {
        var atlas = p.Atlas;
        var bpp = atlas.Format switch { PixelFormat.UncompressedGrayscale => 1, PixelFormat.UncompressedGrayAlpha => 2, PixelFormat.UncompressedR8G8B8A8 => 4, _ => 0 };
        if (bpp == 0 || !LevelsFit(atlas.Mipmaps, atlas.Width, atlas.Height)) return null;
        var dataLength = ChainBytes(atlas.Width, atlas.Height, bpp, atlas.Mipmaps);
        FileInfo info;
        try { info = new FileInfo(source); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
        if (!info.Exists) return null;
        var w = new MemoryStream((int)Math.Min(int.MaxValue, dataLength + p.Count * 32 + 1024));
        Put(w, Magic);
        Put(w, Version);
        PutText(w, info.FullName);
        Put(w, info.Length);
        Put(w, info.LastWriteTimeUtc.Ticks);
        PutText(w, p.Name);
        Put(w, p.Count);
        Put(w, p.EmSize);
        Put(w, p.LineHeight);
        Put(w, atlas.Width);
        Put(w, atlas.Height);
        Put(w, atlas.Mipmaps);
        Put(w, (int)atlas.Format);
        Put(w, dataLength);
        for (var i = 0; i < p.Count; i++)
        {
            var g = p.Glyphs[i];
            var r = p.Recs[i];
            Put(w, g.Value);
            Put(w, g.OffsetX);
            Put(w, g.OffsetY);
            Put(w, g.AdvanceX);
            Put(w, r.X);
            Put(w, r.Y);
            Put(w, r.Width);
            Put(w, r.Height);
        }
        w.Write(new ReadOnlySpan<byte>(atlas.Data, (int)dataLength));
        Put(w, Checksum(w.GetBuffer().AsSpan(0, (int)w.Length)));
        try
        {
            // The window may open before the data folder is made.
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            RegularFile.WriteReplacing(path, f => f.Write(w.GetBuffer(), 0, (int)w.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A data folder that cannot take it only costs the next start the rasterising; it is said once, here.
            return $"font cache not written: {e.Message}";
        }
        return null;
    }

    private static bool SourceMatches(string source, long size, long written)
    {
        try
        {
            var info = new FileInfo(source);
            return info.Exists && info.Length == size && info.LastWriteTimeUtc.Ticks == written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return false; }
    }

    private static int Levels(int w, int h)
    {
        var n = 1;
        while (w > 1 || h > 1)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            n++;
        }
        return n;
    }

    // The base alone, or it with its whole mip chain.
    private static bool LevelsFit(int mipmaps, int w, int h) => mipmaps == 1 || mipmaps == Levels(w, h);

    private static long ChainBytes(int w, int h, int bpp, int levels)
    {
        long total = 0;
        for (var l = 0; l < levels; l++)
        {
            total += (long)w * h * bpp;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return total;
    }

    // FNV-1a, eight bytes at a time.
    private static ulong Checksum(ReadOnlySpan<byte> data)
    {
        var h = 14695981039346656037UL;
        var i = 0;
        for (; i + 8 <= data.Length; i += 8) h = (h ^ BinaryPrimitives.ReadUInt64LittleEndian(data[i..])) * 1099511628211UL;
        for (; i < data.Length; i++) h = (h ^ data[i]) * 1099511628211UL;
        return h;
    }

    private static void Put(Stream s, int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); s.Write(b); }
    private static void Put(Stream s, uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); s.Write(b); }
    private static void Put(Stream s, long v) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteInt64LittleEndian(b, v); s.Write(b); }
    private static void Put(Stream s, ulong v) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteUInt64LittleEndian(b, v); s.Write(b); }
    private static void Put(Stream s, float v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteSingleLittleEndian(b, v); s.Write(b); }

    private static void PutText(Stream s, string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        Put(s, bytes.Length);
        s.Write(bytes);
    }

    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _at;

        public readonly bool AtEnd => _at == _data.Length;

        public ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || n > _data.Length - _at) throw new ArgumentOutOfRangeException(nameof(n));
            var s = _data.Slice(_at, n);
            _at += n;
            return s;
        }

        public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public long I64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
        public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public string Text()
        {
            var n = I32();
            if (n > 4096) throw new FormatException("text too long");
            return System.Text.Encoding.UTF8.GetString(Take(n));
        }
    }
}
