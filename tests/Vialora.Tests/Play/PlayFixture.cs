using Vialora.Platform;
using Vialora.Platform.Hosting;
using Vialora.Platform.Logging;
using Vialora.Platform.Resources;
using Vialora.Platform.Services;
using Vialora.Platform.Storage;
using Vialora.Play;
using Vialora.Scenes;
using Vialora.Tube;

namespace Vialora.Tests.Play;

/// <summary>The real play screen, headless, over an in-memory store and a folder of level files made by the test.</summary>
public sealed class PlayFixture : IDisposable
{
    private readonly string _levels = Directory.CreateTempSubdirectory("vialora-levels-").FullName;

    public MemoryStore Store { get; }
    public Logger Logger { get; } = new();
    public Engine Engine { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public GameController Game { get; private set; } = null!;

    public PlayFixture(MemoryStore? store = null) => Store = store ?? new MemoryStore();

    /// <summary>Makes the outside services of each run (start and every restart); null: the engine's offline defaults.</summary>
    public Func<GameServices>? Services { get; set; }

    public static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Writes lv_<paramref name="number"/> with raw file text.</summary>
    public PlayFixture File(int number, string text)
    {
        System.IO.File.WriteAllText(Path.Combine(_levels, $"lv_{number}.json"), text);
        return this;
    }

    /// <summary>Writes another file of the level folder, such as its par table.</summary>
    public PlayFixture FolderFile(string name, string text)
    {
        System.IO.File.WriteAllText(Path.Combine(_levels, name), text);
        return this;
    }

    /// <summary>Writes lv_<paramref name="number"/> from tubes given bottom first.</summary>
    public PlayFixture Level(int number, params int[][] tubes) => File(number, "{\"ids\":[" + string.Join(",", Encode(tubes)) + "]}");

    public static IEnumerable<int> Encode(int[][] tubes)
    {
        foreach (var t in tubes)
            for (var slot = 0; slot < 4; slot++)
            {
                var fromBottom = 3 - slot;
                yield return fromBottom < t.Length ? t[fromBottom] : 0;
            }
    }

    public PlayFixture Start(int frames = 12)
    {
        var resources = new ResourceStore(Assets);
        resources.Mount("VialoraLevels", _levels);
        Engine = new Engine(Store, resources, null, Logger, Services?.Invoke());
        Host = new HeadlessHost(Engine);
        Game = PlayScene.Build(Engine);
        Host.RunFrames(frames);
        return this;
    }

    /// <summary>Closes this run and starts a new one on the same store, as a restart of the game does.</summary>
    public PlayFixture Restart(int frames = 12)
    {
        Engine.Quit();
        Engine.Dispose();
        return Start(frames);
    }

    public void Wait(double seconds) => Host.Wait(seconds);

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test when <paramref name="timeout"/> seconds of game time pass first.</summary>
    public void RunUntil(Func<bool> condition, double timeout = 10, string? what = null)
    {
        var frames = (int)Math.Round(timeout * 60);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            Host.RunFrame();
        }
        Assert.True(condition(), $"not within {timeout} s: {what ?? "the condition"}");
    }

    /// <summary>Runs frames, with real time between them for the services' workers, until <paramref name="done"/>.</summary>
    public void RunUntilServices(Func<bool> done, string what = "the condition")
    {
        for (var i = 0; i < 5000 && !done(); i++)
        {
            Host.RunFrame();
            if (!done()) Thread.Sleep(1);
        }
        Assert.True(done(), $"{what} did not come about");
    }

    public TubeView Tube(int i) => Game.ActiveTubes[i];

    /// <summary>A player's tap on a tube's select button, through hit-testing (a tube away on a pour takes it at home).</summary>
    public bool TapTube(int i) => TapWorld(Tube(i).TapPoint);

    public bool TapWorld(System.Numerics.Vector2 world)
    {
        var hit = Engine.TapAt(world);
        Host.RunFrame();
        return hit;
    }

    public bool TapButton(string name)
    {
        var button = Engine.ActiveButtons().LastOrDefault(b => b.GameObject.Name == name);
        if (button == null) return false;
        var rt = button.GameObject.RectTransform;
        var (min, size) = rt.LocalRect;
        return TapWorld(System.Numerics.Vector2.Transform(min + size / 2, rt.WorldMatrix));
    }

    public List<List<int>> Board() => Game.ActiveTubes.Select(t => t.Waters.ToList()).ToList();

    public IEnumerable<string> Messages(LogType type) => Logger.Snapshot().Where(e => e.Type == type).Select(e => e.Message);

    public void Dispose()
    {
        Engine?.Dispose();
        Logger.Dispose();
        try { Directory.Delete(_levels, true); } catch (IOException) { }
    }
}
