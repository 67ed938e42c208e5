using System.Numerics;

namespace Vialora.Platform.Scene;

/// <summary>The portrait canvas every screen is laid out on. World space is canvas space: origin at the lower left, y up.</summary>
public static class Canvas
{
    public const float Width = 1080f;
    public const float Height = 1920f;

    /// <summary>A point given from the top left with y down (how testers and the window count) to world space.</summary>
    public static Vector2 FromTopLeft(float x, float y) => new(x, Height - y);

    public static Vector2 ToTopLeft(Vector2 world) => new(world.X, Height - world.Y);
}
