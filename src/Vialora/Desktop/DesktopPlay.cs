using Vialora.Platform;
using Vialora.Platform.Scene;

namespace Vialora.Desktop;

/// <summary>What desktop play adds to the play screen: hints, keys, colour symbols, the window. One per game.</summary>
public sealed class DesktopPlay : Component
{
    public HintController Hints = null!;
    public KeyboardControl Keys = null!;
    public ColourSymbols Symbols = null!;

    /// <summary>The desktop part of <paramref name="engine"/>'s play screen, or null when it has none.</summary>
    public static DesktopPlay? Of(Engine engine) => engine.Parts.Get<DesktopPlay>();

    protected override void Awake() => Engine.Parts.Set(this);
}
