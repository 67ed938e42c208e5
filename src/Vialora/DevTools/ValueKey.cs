namespace Vialora.DevTools;

/// <summary>The tube motion values the tuning panel edits; each names the play controller's field of the same name.</summary>
public enum ValueKey
{
    RotateTime = 0,
    RotateBackTime = 1,
    MoveSpeed = 2,
    MoveBackSpeed = 3,
    MinMoveTime = 4,
}
