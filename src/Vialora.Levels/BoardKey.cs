using System.Runtime.CompilerServices;

namespace Vialora.Levels;

/// <summary>Up to 16 packed tubes in 256 bits. Built from sorted codes, so boards that differ only in tube order share a key.</summary>
internal readonly struct BoardKey : IEquatable<BoardKey>
{
    public const int MaxTubes = 16;

    private readonly ulong _a;
    private readonly ulong _b;
    private readonly ulong _c;
    private readonly ulong _d;

    private BoardKey(ulong a, ulong b, ulong c, ulong d)
    {
        _a = a;
        _b = b;
        _c = c;
        _d = d;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static BoardKey Pack(ReadOnlySpan<ushort> codes)
    {
        Span<ulong> words = stackalloc ulong[4];
        words.Clear();
        for (var i = 0; i < codes.Length; i++)
        {
            words[i >> 2] |= (ulong)codes[i] << (16 * (i & 3));
        }

        return new BoardKey(words[0], words[1], words[2], words[3]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Unpack(Span<ushort> codes)
    {
        for (var i = 0; i < codes.Length; i++)
        {
            var word = (i >> 2) switch
            {
                0 => _a,
                1 => _b,
                2 => _c,
                _ => _d,
            };
            codes[i] = (ushort)(word >> (16 * (i & 3)));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Equals(BoardKey other) => _a == other._a && _b == other._b && _c == other._c && _d == other._d;

    public override bool Equals(object? obj) => obj is BoardKey other && Equals(other);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int GetHashCode()
    {
        var h = (_a * 0x9E3779B97F4A7C15UL) ^ _b;
        h = (h * 0xBF58476D1CE4E5B9UL) ^ _c;
        h = (h * 0x94D049BB133111EBUL) ^ _d;
        h ^= h >> 31;
        h *= 0xD6E8FEB86659FD93UL;
        return (int)(h ^ (h >> 32));
    }
}
