namespace Vialora.Automation;

/// <summary>What the command line asked for.</summary>
public sealed class RunOptions
{
    /// <summary>Null: the user's data folder.</summary>
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public string? ScriptPath { get; init; }
    public string? LevelsDir { get; init; }

    /// <summary>Settings to store before the scene exists, in command-line order: values are <see cref="int"/> or <see cref="string"/>.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Prefs { get; init; } = [];

    /// <summary>Seed for every random choice of the game; null: time based.</summary>
    public int? Seed { get; init; }

    /// <summary>http(s) address or file path of the remote configuration; null: no remote service.</summary>
    public string? RemoteConfig { get; init; }

    /// <summary>OTLP/HTTP address the event outbox is delivered to; null: events stay in the outbox.</summary>
    public string? AnalyticsUrl { get; init; }

    /// <summary>The encoding of the event requests: OTLP/HTTP JSON or protobuf.</summary>
    public Vialora.Platform.Services.OtlpProtocol AnalyticsProtocol { get; init; }

    /// <summary>No event is recorded or sent on any channel in this run.</summary>
    public bool NoTelemetry { get; init; }

    /// <summary>Local date-time the wall clock starts at; null: the machine's clock.</summary>
    public DateTime? Now { get; init; }

    /// <summary>The test ad network's behaviour file; null: every format fills after 0.5 s.</summary>
    public string? AdsConfigPath { get; init; }

    /// <summary>What <see cref="AdsConfigPath"/> holds, read before anything is created.</summary>
    public Ads.Network.TestAdsConfig AdsConfig { get; internal set; } = Ads.Network.TestAdsConfig.Default;

    /// <summary>Post the reminders that are due and exit; no scene, no window.</summary>
    public bool PostDueReminders { get; init; }

    /// <summary>The data folder actually used.</summary>
    public string ResolvedDataDir =>
        DataDir ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Vialora");

    /// <summary>Where what can be rebuilt (the rasterised font) is kept: the user's cache folder, or inside a given data folder.</summary>
    public string ResolvedCacheDir => DataDir != null ? Path.Combine(DataDir, "cache") : UserCacheFolder(Environment.GetEnvironmentVariable);

    /// <summary>The system's cache folder for the game: XDG_CACHE_HOME or ~/.cache, %LOCALAPPDATA%\Vialora\Cache, ~/Library/Caches.</summary>
    internal static string UserCacheFolder(Func<string, string?> environment)
    {
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Vialora", "Cache");
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", "Vialora");
        // A relative XDG_CACHE_HOME is to be ignored.
        var xdg = environment("XDG_CACHE_HOME");
        return Path.Combine(!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".cache"), "Vialora");
    }
}
