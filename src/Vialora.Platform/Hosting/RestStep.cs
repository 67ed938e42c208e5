namespace Vialora.Platform.Hosting;

/// <summary>
/// How long a window host whose scene stands still may wait before its next step: until the engine's next timer,
/// delayed call or routine wait is due, and never longer than <paramref name="cap"/> (the longest step a frame
/// takes, so the clock loses nothing, and the bound on how late anything the schedulers do not know of is seen).
/// </summary>
public static class RestStep
{
    public static double Seconds(Engine engine, double cap) => Math.Min(engine.SecondsUntilDue(), cap);
}
