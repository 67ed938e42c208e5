using Vialora.Platform.Scene;

namespace Vialora.Tube;

/// <summary>Marks the background picture so the shop can change it.</summary>
public sealed class Background : Component
{
    protected override void Awake() => Engine.Parts.Set(this);
}
