using Vialora.Ads.Network;
using Vialora.Platform.Notifications;
using Vialora.Platform.Services;
using Vialora.Platform.Timing;

namespace Vialora.Automation;

/// <summary>The real outside services of a run, from its options.</summary>
internal static class HostServices
{
    public static GameServices Build(RunOptions options)
    {
        var telemetry = new TelemetrySwitch(options.NoTelemetry);
        // Reminders posted on a day whose daily puzzle is not done say so.
        var poster = new Mastery.DailyReminderNote(Notifications.Reminders.Poster());
        var services = new GameServices
        {
            Telemetry = telemetry,
            RemoteConfig = options.RemoteConfig is { } remote ? RemoteConfigService.For(remote) : RemoteConfigService.Offline(),
            AdNetwork = new TestAdNetwork(options.AdsConfig, options.Seed ?? 0),
            WallClock = options.Now is { } now ? WallClock.StartingAt(now) : WallClock.Local(),
            Random = options.Seed is { } seed ? new Random(seed) : new Random(),
            Notifier = new ReminderNotifier(poster),
        };
        services.Background.Add(poster);
        if (options.AnalyticsUrl is { } url) services.Background.Add(new OtlpUploader(new Uri(url), telemetry, new UploaderOptions { Protocol = options.AnalyticsProtocol }));
        return services;
    }
}
