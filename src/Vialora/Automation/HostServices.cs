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
        var services = new GameServices
        {
            RemoteConfig = options.RemoteConfig is { } remote ? RemoteConfigService.For(remote) : RemoteConfigService.Offline(),
            // Analytics collects once the remote controller has brought it up; the other channels from the start.
            Analytics = new OutboxEventSink(GameEvent.Analytics, telemetry, collectsFromStart: false),
            Social = new OutboxEventSink(GameEvent.Social, telemetry),
            Attribution = new OutboxEventSink(GameEvent.Attribution, telemetry),
            WallClock = options.Now is { } now ? WallClock.StartingAt(now) : WallClock.Local(),
            Random = options.Seed is { } seed ? new Random(seed) : new Random(),
            Notifier = new ReminderNotifier(Notifications.Reminders.Poster()),
        };
        services.Background.Add(telemetry);
        if (options.AnalyticsUrl is { } url) services.Background.Add(new OtlpUploader(new Uri(url), telemetry));
        return services;
    }
}
