using System.Numerics;
using Vialora.BallSort;
using Vialora.Platform;
using Vialora.Platform.Hosting;
using Vialora.Platform.Logging;
using Vialora.Platform.Resources;
using Vialora.Platform.Scene;
using Vialora.Platform.Storage;
using Vialora.Scenes;
using Vialora.Tests.Play;

namespace Vialora.Tests.BallSort;

/// <summary>The real scene, headless, switched to the ball-sort screen, over level files written by the test.</summary>
public sealed class BallFixture : IDisposable
{
    private readonly string _levels = Directory.CreateTempSubdirectory("vialora-balls-").FullName;

    public MemoryStore Store { get; } = new();
    public Logger Logger { get; } = new();
    public Engine Engine { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;

    /// <summary>Writes lv_<paramref name="number"/> from tubes given top slot first, four slots each.</summary>
    public BallFixture Level(int number, params int[][] tubes) =>
        File(number, "{\"ids\":[" + string.Join(",", tubes.SelectMany(t => t)) + "]}");

    public BallFixture File(int number, string text)
    {
        System.IO.File.WriteAllText(Path.Combine(_levels, $"lv_{number}.json"), text);
        return this;
    }

    /// <summary>Builds the whole scene (the liquid puzzle too) and opens the ball-sort screen.</summary>
    public BallFixture Start(bool open = true)
    {
        var resources = new ResourceStore(PlayFixture.Assets);
        resources.Mount("VialoraLevels", _levels);
        Engine = new Engine(Store, resources, null, Logger);
        Host = new HeadlessHost(Engine);
        PlayScene.Build(Engine);
        Host.RunFrames(12);
        if (open) Open();
        return this;
    }

    /// <summary>Opens the ball-sort screen and lets it slide into place.</summary>
    public void Open()
    {
        Assert.True(TapButton("BallSort"));
        Host.RunFrames(2);
        var screen = Engine.Parts.Get<BallSortScreen>()!.Transform;
        for (var i = 0; i < 60 && screen.LocalPosition.X != 0; i++) Host.RunFrame();
        Assert.Equal(0f, screen.LocalPosition.X);
    }

    public BallFixture Restart()
    {
        Engine.Quit();
        Engine.Dispose();
        return Start();
    }

    public GridTube Board => Engine.Parts.Get<GridTube>()!;
    public LevelController Levels => Engine.Parts.Get<LevelController>()!;
    public Undo Undo => Engine.Parts.Get<Undo>()!;
    public Vialora.BallSort.Tube Tube(int i) => Board.Tubes[i];

    public void Wait(double seconds) => Host.Wait(seconds);

    /// <summary>A player's tap on tube <paramref name="i"/> through hit-testing, then one frame.</summary>
    public bool TapTube(int i)
    {
        var target = BallSortScreen.TubeTapTarget(Engine, i, out var problem) ?? throw new InvalidOperationException(problem);
        return TapWorld(Centre(target.RectTransform));
    }

    public bool TapButton(string name)
    {
        var button = Engine.ActiveButtons().LastOrDefault(b => b.GameObject.Name == name);
        return button != null && TapWorld(Centre(button.GameObject.RectTransform));
    }

    private bool TapWorld(Vector2 world)
    {
        var hit = Engine.TapAt(world);
        Host.RunFrame();
        return hit;
    }

    public static Vector2 Centre(RectTransform rt)
    {
        var (min, size) = rt.LocalRect;
        return Vector2.Transform(min + size / 2, rt.WorldMatrix);
    }

    /// <summary>Every tube's slots, top slot first, the spare last.</summary>
    public List<int[]> Slots() => Board.Tubes.Select(t => t.Balls.Select(b => b.ColorIndex).ToArray()).ToList();

    public IEnumerable<string> Messages(LogType type) => Logger.Snapshot().Where(e => e.Type == type).Select(e => e.Message);

    public void Dispose()
    {
        Engine?.Dispose();
        Logger.Dispose();
        try { Directory.Delete(_levels, true); } catch (IOException) { }
    }
}
