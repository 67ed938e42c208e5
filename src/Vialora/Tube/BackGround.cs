using Vialora.Platform.Scene;

namespace Vialora.Tube;

/// <summary>Marks the background picture so the shop can change it.</summary>
public sealed class BackGround : Component
{
    static BackGround() => ClassState.Register(static () => Instance = null);

    public static BackGround? Instance { get; private set; }

    protected override void Awake() => Instance = this;
}
