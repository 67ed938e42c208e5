using System.Diagnostics;

namespace Vialora.Platform.Hosting;

/// <summary>Runs the engine without window, GL or sound: frames of exactly 1/60 s, as fast as the machine allows.</summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(Engine engine)
    {
        Engine = engine;
        engine.Clock.FixedStep = true;
    }

    public Engine Engine { get; }
    public FrameStats Stats { get; } = new();

    public void RunFrame()
    {
        var t0 = Stopwatch.GetTimestamp();
        Engine.Step(FrameTime);
        Engine.RunGuiPass();
        Stats.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        Stats.AddCpu(FrameStats.ProcessCpuMs());
        Stats.DrawnFrames++;
        if (Stats.FirstFrameMs == 0) Stats.FirstFrameMs = ProcessClock.Seconds * 1000;
    }

    public void RunFrames(int n)
    {
        for (var i = 0; i < n; i++) RunFrame();
    }

    /// <summary>Lets <paramref name="seconds"/> of game time pass at 1/60 s per frame.</summary>
    public void Wait(double seconds) => RunFrames((int)Math.Round(seconds * 60));
}
