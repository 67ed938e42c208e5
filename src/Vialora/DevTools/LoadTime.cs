using Vialora.Platform;

namespace Vialora.DevTools;

/// <summary>The load-time stamps of one game, in seconds of the process's life: its code started, its first frame was on screen.</summary>
public sealed class LoadTime
{
    public float StartTime, ThisTime;

    /// <summary>The stamps of <paramref name="engine"/>, zero until the host sets them.</summary>
    public static LoadTime Of(Engine engine) => engine.Parts.Get<LoadTime>() ?? engine.Parts.SetIfAbsent(new LoadTime());
}
