using Vialora.Platform.Scene;

namespace Vialora.Ui;

/// <summary>Marks a popup panel in the scene; it has no behaviour.</summary>
public sealed class PopupOption : Component;
