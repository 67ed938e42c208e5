using System.Buffers.Binary;
using System.IO.Compression;

namespace Vialora.AssetGen.Imaging;

/// <summary>Minimal PNG encoder: 8-bit RGBA (or RGB when every pixel is opaque), adaptive row filters.</summary>
public static class PngWriter
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static void Write(string path, int width, int height, byte[] rgba)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Encode(width, height, rgba));
    }

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Pixel buffer does not match the picture size.", nameof(rgba));
        }

        bool opaque = true;
        for (int i = 3; i < rgba.Length && opaque; i += 4)
        {
            opaque = rgba[i] == 255;
        }

        int bpp = opaque ? 3 : 4;
        int stride = width * bpp;
        var raw = new byte[height * stride];
        for (int i = 0, o = 0; i < rgba.Length; i += 4)
        {
            raw[o++] = rgba[i];
            raw[o++] = rgba[i + 1];
            raw[o++] = rgba[i + 2];
            if (!opaque)
            {
                raw[o++] = rgba[i + 3];
            }
        }

        // Each row depends only on raw rows, so filtering parallelises cleanly.
        var filtered = new byte[height * (stride + 1)];
        Parallel.For(0, height, y => FilterRow(raw, filtered, y, stride, bpp));

        using var ms = new MemoryStream();
        ms.Write(Signature);

        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = (byte)(opaque ? 2 : 6);
        WriteChunk(ms, "IHDR", ihdr);

        using (var z = new MemoryStream())
        {
            using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                zs.Write(filtered);
            }
            WriteChunk(ms, "IDAT", z.ToArray());
        }

        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void FilterRow(byte[] raw, byte[] dst, int y, int stride, int bpp)
    {
        ReadOnlySpan<byte> cur = raw.AsSpan(y * stride, stride);
        ReadOnlySpan<byte> prev = y > 0 ? raw.AsSpan((y - 1) * stride, stride) : new byte[stride];
        var candidate = new byte[stride];
        var bestBuf = new byte[stride];
        long bestScore = long.MaxValue;
        byte bestType = 0;

        for (byte type = 0; type <= 4; type++)
        {
            long score = 0;
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? cur[i - bpp] : 0;
                int b = prev[i];
                int c = i >= bpp ? prev[i - bpp] : 0;
                int predictor = type switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    _ => Paeth(a, b, c),
                };
                byte v = (byte)(cur[i] - predictor);
                candidate[i] = v;
                score += Math.Abs((int)(sbyte)v);
            }
            if (score < bestScore)
            {
                bestScore = score;
                bestType = type;
                candidate.AsSpan().CopyTo(bestBuf);
            }
        }

        int o = y * (stride + 1);
        dst[o] = bestType;
        bestBuf.AsSpan().CopyTo(dst.AsSpan(o + 1, stride));
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++)
        {
            head[4 + i] = (byte)type[i];
        }
        s.Write(head);
        s.Write(data);
        uint crc = Crc32.Append(Crc32.Append(0, head[4..]), data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }
}
