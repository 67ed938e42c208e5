using Vialora.Platform;
using Vialora.Remote;

namespace Vialora.Ui;

/// <summary>
/// The one call point of the screens' analytics events (buttons, switches, shop): each goes through the gate of
/// the analytics service with its social copy. Main thread only.
/// </summary>
public static class UiEvents
{
    public static void Log(Engine engine, string name) => RemoteConfigController.LogEvent(engine, name);
}
