using Vialora.Play;

namespace Vialora.DevTools;

/// <summary>The play controller's motion field a <see cref="ValueKey"/> names.</summary>
public static class MotionValues
{
    public static ref float Field(GameController game, ValueKey key)
    {
        switch (key)
        {
            case ValueKey.RotateTime: return ref game.RotateTime;
            case ValueKey.RotateBackTime: return ref game.RotateBackTime;
            case ValueKey.MoveSpeed: return ref game.MoveSpeed;
            case ValueKey.MoveBackSpeed: return ref game.MoveBackSpeed;
            case ValueKey.MinMoveTime: return ref game.MinMoveTime;
            default: throw new ArgumentOutOfRangeException(nameof(key), key, "not a tube motion value");
        }
    }

    /// <summary>
    /// What a tester may set: a speed near 0 or a huge duration makes the next pour last for hours, and a pour that
    /// does not end holds the board. Durations in seconds, speeds in thousands of units a second.
    /// </summary>
    public static (float Min, float Max) Limits(ValueKey key) => key switch
    {
        ValueKey.MoveSpeed or ValueKey.MoveBackSpeed => (0.05f, 100f),
        ValueKey.RotateTime or ValueKey.RotateBackTime or ValueKey.MinMoveTime => (0f, 10f),
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "not a tube motion value"),
    };
}
