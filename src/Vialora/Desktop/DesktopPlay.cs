using Vialora.Platform;
using Vialora.Platform.Scene;

namespace Vialora.Desktop;

/// <summary>What desktop play adds to the play screen: hints, keys, colour symbols, the window. One per game.</summary>
public sealed class DesktopPlay : Component
{
    static DesktopPlay() => ClassState.Register(static () => _instance = null);

    private static DesktopPlay? _instance;

    public HintController Hints = null!;
    public KeyboardControl Keys = null!;
    public ColourSymbols Symbols = null!;

    /// <summary>The desktop part of <paramref name="engine"/>'s play screen, or null when it has none.</summary>
    public static DesktopPlay? Of(Engine engine) => _instance is { } d && d.GameObject.Engine == engine ? d : null;

    protected override void Awake() => _instance = this;
}
