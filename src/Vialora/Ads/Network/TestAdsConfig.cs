using System.Globalization;
using System.Text.Json;
using Vialora.Platform.Resources;
using Vialora.Platform.Services;

namespace Vialora.Ads.Network;

/// <summary>How the test ad network behaves: readiness, fill, latency, sizes, rewards, paid values and faults.</summary>
public sealed record TestAdsConfig
{
    /// <summary>Largest config file read.</summary>
    public const int MaxBytes = 64 * 1024;
    private const double MaxSeconds = 3600;

    /// <summary>"ready", "not ready" (reports its adapter not ready) or "never" (never reports).</summary>
    public string Initialization { get; init; } = "ready";
    public double InitSeconds { get; init; } = 0.5;
    public double FillBanner { get; init; } = 1;
    public double FillInterstitial { get; init; } = 1;
    public double FillRewarded { get; init; } = 1;
    public double Latency { get; init; } = 0.5;
    /// <summary>Banner height in screen pixels; null: as tall as 150 of the 1920 canvas rows on the screen in use.</summary>
    public int? BannerHeight { get; init; }
    public double RewardSeconds { get; init; } = 5;
    /// <summary>Seconds before a shown interstitial offers its close button.</summary>
    public double CloseAfter { get; init; } = 1;
    public long ValueMicros { get; init; } = 12_000;
    public string Currency { get; init; } = "USD";
    public AdPrecision Precision { get; init; } = AdPrecision.Estimated;
    /// <summary>Every load fails with an error, whatever the fill.</summary>
    public bool LoadError { get; init; }
    /// <summary>A full-screen ad closes by itself one frame after it came up.</summary>
    public bool CloseAtOnce { get; init; }
    /// <summary>A video's reward is raised with its close, in one batch, close first.</summary>
    public bool RewardWithClose { get; init; }
    /// <summary>Every event is raised twice.</summary>
    public bool DuplicateEvents { get; init; }
    /// <summary>Seconds every event is held back.</summary>
    public double EventDelay { get; init; }
    /// <summary>Seed of the fill draws; null: the run's seed.</summary>
    public int? Seed { get; init; }

    public static TestAdsConfig Default { get; } = new();

    public double FillOf(string format) => format switch
    {
        AdTraffic.Banner => FillBanner,
        AdTraffic.Interstitial => FillInterstitial,
        _ => FillRewarded,
    };

    /// <summary>Reads a config file: a regular file of at most <see cref="MaxBytes"/> holding one JSON object.</summary>
    public static TestAdsConfig Load(string path)
    {
        var text = SmallFile.ReadText(path, MaxBytes, out var problem);
        if (text == null) throw new FormatException(problem);
        return Parse(System.Text.Encoding.UTF8.GetBytes(text));
    }

    public static TestAdsConfig Parse(ReadOnlySpan<byte> json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 4 }); }
        catch (JsonException e) { throw new FormatException("not valid JSON (" + e.Message.Split('.')[0] + ")"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            try { return Fields(root); }
            catch (InvalidOperationException)
            {
                // A lone surrogate ("\ud800") has no string: the runtime refuses to read the name or text.
                throw new FormatException("a field name or text that is not valid Unicode");
            }
        }
    }

    private static TestAdsConfig Fields(JsonElement root)
    {
        var c = new TestAdsConfig();
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            c = p.Name switch
            {
                "initialization" => c with { Initialization = OneOf(p.Name, v, "ready", "not ready", "never") },
                "initSeconds" => c with { InitSeconds = Number(p.Name, v, 0, MaxSeconds) },
                "fill" => Fill(c, v),
                "latency" => c with { Latency = Number(p.Name, v, 0, MaxSeconds) },
                "bannerHeight" => c with { BannerHeight = (int)Whole(p.Name, v, 0, 1920) },
                "rewardSeconds" => c with { RewardSeconds = Number(p.Name, v, 0, MaxSeconds) },
                "closeAfter" => c with { CloseAfter = Number(p.Name, v, 0, MaxSeconds) },
                "valueMicros" => c with { ValueMicros = Whole(p.Name, v, 0, 1_000_000_000_000) },
                "currency" => c with { Currency = Currency3(v) },
                "precision" => c with { Precision = Enum.Parse<AdPrecision>(OneOf(p.Name, v, Enum.GetNames<AdPrecision>())) },
                "loadError" => c with { LoadError = Bool(p.Name, v) },
                "closeAtOnce" => c with { CloseAtOnce = Bool(p.Name, v) },
                "rewardWithClose" => c with { RewardWithClose = Bool(p.Name, v) },
                "duplicateEvents" => c with { DuplicateEvents = Bool(p.Name, v) },
                "eventDelay" => c with { EventDelay = Number(p.Name, v, 0, MaxSeconds) },
                "seed" => c with { Seed = (int)Whole(p.Name, v, int.MinValue, int.MaxValue) },
                _ => throw new FormatException($"unknown field '{Printable(p.Name)}'"),
            };
        }
        return c;
    }

    private static TestAdsConfig Fill(TestAdsConfig c, JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            var all = Number("fill", v, 0, 1);
            return c with { FillBanner = all, FillInterstitial = all, FillRewarded = all };
        }
        if (v.ValueKind != JsonValueKind.Object) throw new FormatException("fill: a number 0..1 or an object of banner, interstitial, rewarded");
        foreach (var p in v.EnumerateObject())
        {
            var f = Number("fill." + p.Name, p.Value, 0, 1);
            c = p.Name switch
            {
                AdTraffic.Banner => c with { FillBanner = f },
                AdTraffic.Interstitial => c with { FillInterstitial = f },
                AdTraffic.Rewarded => c with { FillRewarded = f },
                _ => throw new FormatException($"fill: unknown format '{Printable(p.Name)}'"),
            };
        }
        return c;
    }

    private static double Number(string name, JsonElement v, double min, double max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new FormatException($"{name}: not a number");
        if (d < min || d > max)
            throw new FormatException($"{name}: {d.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        return d;
    }

    private static long Whole(string name, JsonElement v, long min, long max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var n)) throw new FormatException($"{name}: not a whole number");
        if (n < min || n > max) throw new FormatException($"{name}: {n} is outside {min}..{max}");
        return n;
    }

    private static bool Bool(string name, JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"{name}: not true or false"),
    };

    private static string OneOf(string name, JsonElement v, params string[] allowed)
    {
        var s = v.ValueKind == JsonValueKind.String ? v.GetString()! : null;
        if (s == null || !allowed.Contains(s, StringComparer.Ordinal))
            throw new FormatException($"{name}: expected one of {string.Join(", ", allowed.Select(a => "\"" + a + "\""))}");
        return s;
    }

    private static string Currency3(JsonElement v)
    {
        var s = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        if (s.Length != 3 || !s.All(char.IsAsciiLetterUpper)) throw new FormatException("currency: expected a three-letter code like \"USD\"");
        return s;
    }

    // A field name goes into one line of an error message.
    private static string Printable(string s)
    {
        var clean = new string(s.Select(ch => char.IsControl(ch) ? '?' : ch).ToArray());
        return clean.Length > 40 ? clean[..40] + "..." : clean;
    }
}
