using Vialora.Platform.Scene;

namespace Vialora.Tube;

/// <summary>Keeps one rectangle on another's world position every frame.</summary>
public sealed class SyncPos : Component
{
    public Transform? From, To;

    protected override void Update()
    {
        if (From != null && To != null) To.Position = From.Position;
    }
}
