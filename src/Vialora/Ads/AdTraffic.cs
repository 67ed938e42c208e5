using System.Text.Json;

namespace Vialora.Ads;

/// <summary>One line of ad traffic as the game saw it: format, event, placement (shows only) and unscaled time.</summary>
public readonly record struct AdTrafficEntry(string Format, string Event, string Placement, double Time);

/// <summary>The ad traffic of this run, oldest first, for the state dump. Main thread.</summary>
public sealed class AdTraffic
{
    public const string Banner = "banner", Interstitial = "interstitial", Rewarded = "rewarded";
    private const int Limit = 2000;

    private readonly List<AdTrafficEntry> _entries = new();
    private readonly Func<double> _now;

    public AdTraffic(Func<double> now) => _now = now;

    public IReadOnlyList<AdTrafficEntry> Entries => _entries;

    public void Add(string format, string ev, string placement = "")
    {
        // A very long run keeps its newest traffic.
        if (_entries.Count >= Limit) _entries.RemoveAt(0);
        _entries.Add(new AdTrafficEntry(format, ev, placement, _now()));
    }

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartArray("ads");
        foreach (var e in _entries)
        {
            w.WriteStartObject();
            w.WriteString("format", e.Format);
            w.WriteString("event", e.Event);
            w.WriteString("placement", e.Placement);
            w.WriteNumber("time", Math.Round(e.Time, 3));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
