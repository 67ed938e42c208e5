using Vialora.Platform.Scene;
using Vialora.Platform.Ui;

namespace Vialora.Desktop;

/// <summary>The settings popup's Symbols switch: a tap turns the colour symbols on or off; the off mark shows while off.</summary>
public sealed class SymbolsSwitch : Component
{
    public SceneObject? OffMark;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(() => ColourSymbols.Switch(Engine.Store));

    // The S key and the stored setting change it too, so the mark follows the setting rather than the taps.
    protected override void LateUpdate()
    {
        var off = !ColourSymbols.IsOn(Engine.Store);
        if (OffMark != null && OffMark.ActiveSelf != off) OffMark.SetActive(off);
    }
}
