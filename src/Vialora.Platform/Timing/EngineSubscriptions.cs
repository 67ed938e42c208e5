using R3;
using Vialora.Platform.Logging;

namespace Vialora.Platform.Timing;

/// <summary>Subscriptions whose failures go to one engine's log.</summary>
public static class EngineSubscriptions
{
    /// <summary>
    /// Subscribes <paramref name="onNext"/>; what it throws, and a failed end of the sequence, is written to
    /// <paramref name="log"/>. R3's own handler for these is process-wide, so the engine never sets it.
    /// </summary>
    public static IDisposable Subscribe<T>(this Observable<T> source, Logger log, Action<T> onNext) =>
        source.Subscribe(onNext, log.Exception, result =>
        {
            if (result.IsFailure) log.Exception(result.Exception);
        });
}
