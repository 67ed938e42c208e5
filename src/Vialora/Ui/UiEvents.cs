using Vialora.Platform;
using Vialora.Platform.Scene;

namespace Vialora.Ui;

/// <summary>
/// The one call point of the screens' analytics events (buttons, switches, shop). Until the analytics service
/// is wired here it keeps what it would send, an analytics event and its social copy, for the state dump.
/// Main thread only.
/// </summary>
public static class UiEvents
{
    private static readonly List<UiEvent> SentList = new();

    static UiEvents() => ClassState.Register(static () => SentList.Clear());

    public static IReadOnlyList<UiEvent> Sent => SentList;

    public static void Log(string name)
    {
        if (!AnalyticsSwitch.Enabled) return;
        var time = Engine.Current?.Clock.Time ?? 0;
        SentList.Add(new UiEvent("analytics", name, time));
        SentList.Add(new UiEvent("social", name, time));
    }
}
