using Vialora.Platform.Scene;

namespace Vialora.Ui;

/// <summary>The tutorial overlay. Its guidance is not built yet: it stays hidden.</summary>
public sealed class PopupTutorial : Component
{
    static PopupTutorial() => ClassState.Register(static () => Instance = null);

    public static PopupTutorial? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    public void ScaleMask(bool isEnd) { }
}
