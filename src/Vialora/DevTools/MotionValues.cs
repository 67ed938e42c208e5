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
}
