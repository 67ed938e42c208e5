using Vialora.Platform.Scene;

namespace Vialora.Ui;

/// <summary>Marks the shop popup in the scene; it has no behaviour.</summary>
public sealed class PopupShopController : Component;
