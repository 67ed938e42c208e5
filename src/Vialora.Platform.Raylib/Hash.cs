using System.Numerics;

namespace Vialora.Platform.Raylib;

/// <summary>A 64-bit FNV-1a style hash over the values that decide a draw's pixels (floats by their bits).</summary>
internal static class Hash
{
    public const ulong Start = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Add(ulong h, ulong v) => (h ^ v) * Prime ^ (v >> 29);
    public static ulong Add(ulong h, int v) => Add(h, (ulong)(uint)v);
    public static ulong Add(ulong h, float v) => Add(h, (ulong)BitConverter.SingleToUInt32Bits(v));
    public static ulong Add(ulong h, Vector2 v) => Add(Add(h, v.X), v.Y);
    public static ulong Add(ulong h, Scene.Color c) => Add(Add(Add(Add(h, c.R), c.G), c.B), c.A);

    public static ulong Add(ulong h, in Matrix3x2 m) =>
        Add(Add(Add(Add(Add(Add(h, m.M11), m.M12), m.M21), m.M22), m.M31), m.M32);
}
