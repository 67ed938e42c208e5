namespace Vialora.Platform.Timing;

/// <summary>
/// The two clocks of the game, advanced once per frame by the host: game time (scaled by
/// <see cref="TimeScale"/>) and unscaled real time. Gameplay reads these, never the wall clock.
/// </summary>
public sealed class GameClock
{
    public int FrameCount { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames per second the host aims for; -1 for as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;
    public int VSyncCount { get; set; } = 1;

    /// <summary>
    /// Frames of a fixed length run as fast as the machine allows (headless runs, tests). Work handed to other
    /// threads is then waited for, so such a run repeats exactly.
    /// </summary>
    public bool FixedStep { get; set; }

    internal void Advance(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
    }
}
