using Vialora.Platform;
using Vialora.Platform.Resources;
using Vialora.Platform.Services;
using Vialora.Platform.Storage;
using Vialora.Play;
using Vialora.Scenes;
using Vialora.Tube;

namespace Vialora.Bench.Play;

/// <summary>
/// The real play screen, headless, over an in-memory store, with the first level file replaced by
/// <see cref="Board"/>: 14 tubes where 0→1, 2→3, 4→5 and 6→7 are legal pours at the same time.
/// </summary>
internal sealed class PlayBoard : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>Twelve colours of four layers, two tubes of room; bottom layer first.</summary>
    public static readonly int[][] Board =
    [
        [1, 2, 3, 4], [5, 6, 4],
        [2, 3, 1, 5], [6, 7, 5],
        [3, 1, 2, 6], [7, 8, 6],
        [4, 5, 8, 7], [8, 9, 7],
        [10, 11, 12, 1], [11, 12, 10, 2], [12, 10, 11, 3], [9, 12, 11, 8], [10, 9, 4, 9],
        [],
    ];

    public static readonly (int From, int To)[] Pairs = [(0, 1), (2, 3), (4, 5), (6, 7)];

    private readonly string _levels = Directory.CreateTempSubdirectory("vialora-bench-levels-").FullName;

    public Engine Engine { get; }
    public GameController Game { get; }

    private readonly int[][] _board;

    /// <param name="board">Another first level in place of <see cref="Board"/>.</param>
    public PlayBoard(IKeyValueStore? store = null, GameServices? services = null, int[][]? board = null)
    {
        _board = board ?? Board;
        File.WriteAllText(Path.Combine(_levels, "lv_1.json"), "{\"ids\":[" + string.Join(",", Encode(_board)) + "]}");
        var resources = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "assets"));
        resources.Mount("VialoraLevels", _levels);
        Engine = new Engine(store ?? new MemoryStore(), resources, services: services);
        Game = PlayScene.Build(Engine);
        Frames(12);
        if (Game.ActiveTubes.Count != _board.Length)
            throw new InvalidOperationException($"board has {Game.ActiveTubes.Count} tubes, expected {_board.Length}");
    }

    internal static IEnumerable<int> Encode(int[][] tubes)
    {
        foreach (var t in tubes)
            for (var slot = 0; slot < 4; slot++)
            {
                var fromBottom = 3 - slot;
                yield return fromBottom < t.Length ? t[fromBottom] : 0;
            }
    }

    public void Frame()
    {
        Engine.Step(Dt);
        Engine.RunGuiPass();
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    public TubeView Tube(int i) => Game.ActiveTubes[i];

    /// <summary>Views made so far, over every skin's pool.</summary>
    public int PooledViews => Game.Pools.Sum(p => p.Count);

    /// <summary>Puts the starting layers back on every tube, as an undo does.</summary>
    public void ResetLayers()
    {
        for (var i = 0; i < _board.Length; i++) Tube(i).SetData(new TubeDescriptor(_board[i]));
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(_levels, true); } catch (IOException) { }
    }
}
