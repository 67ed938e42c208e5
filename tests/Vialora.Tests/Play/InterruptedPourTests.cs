using Vialora.Platform.Storage;
using Vialora.Play;

namespace Vialora.Tests.Play;

/// <summary>
/// The game closed while layers are still on their way: the stored board is a position the moves can reach, before
/// or after each pour, never a pour split between two tubes, and its history goes back one whole pour at a time.
/// </summary>
public class InterruptedPourTests
{
    // Level 6 (no tutorial). Each case: the start, the pours tapped one right after the other, the positions after each.
    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (var (name, layers) in new[] { ("one pour of three layers", 3), ("two overlapping pours", 6) })
            for (var n = 1; n <= layers; n++) data.Add(name, n);
        return data;
    }

    private static (int[][] Start, (int From, int To)[] Pours, int[][][] After) Setup(string name) => name switch
    {
        "one pour of three layers" => ([[1, 1, 1], [2], [], []], [(0, 2)], [[[], [2], [1, 1, 1], []]]),
        "two overlapping pours" => ([[1, 1, 1], [2, 2, 2], [], []], [(0, 2), (1, 3)],
            [[[], [2, 2, 2], [1, 1, 1], []], [[], [], [1, 1, 1], [2, 2, 2]]]),
        _ => throw new ArgumentException(name),
    };

    private static List<List<int>> Flat(int[][] board) => board.Select(t => t.ToList()).ToList();
    private static List<List<int>> Flat(Level level) => level.Tubes.Select(t => t.Layers.ToList()).ToList();

    [Theory]
    [MemberData(nameof(Cases))]
    public void AGameClosedAsALayerLandsResumesBeforeOrAfterEachPour(string name, int landed)
    {
        var (start, pours, after) = Setup(name);
        List<List<int>>[] positions = [Flat(start), .. after.Select(Flat)];
        var store = new MemoryStore();
        using var f = new PlayFixture(store).Level(6, start);
        store.SetInt("CurrentLevel", 5);
        store.SetInt("nUndo", 10);
        f.Start();
        foreach (var (from, to) in pours)
        {
            Assert.True(f.TapTube(from));
            Assert.True(f.TapTube(to));
        }
        var total = start.Sum(t => t.Length);
        int Landed() => pours.Sum(p => f.Tube(p.To).Waters.Count - start[p.To].Length);
        f.RunUntil(() => Landed() >= landed, 10, $"layer {landed} lands");

        // What a kill leaves in the store this very frame.
        var board = Flat(LevelJson.ReadLevel(store.GetString("SavedLevel"), out _)!);
        var k = Array.FindIndex(positions, p => p.SequenceEqual(board, ListComparer));
        Assert.True(k >= 0, $"stored board {Show(board)} is not a position before or after a pour");
        var history = LevelJson.ReadHistory(store.GetString("SavedUndo"), out _)!.Levels.Select(Flat).ToList();
        Assert.Equal(positions.Take(k).Reverse().ToList(), history, new SeqComparer());

        // A closed game starts again on that position, and undoes it pour by pour.
        f.Restart();
        Assert.Equal(board, f.Board());
        for (var i = k - 1; i >= 0; i--)
        {
            f.RunUntil(() => f.Game.UndoAvailable, 2, "undo is offered");
            Assert.True(f.TapButton("Undo"));
            Assert.Equal(positions[i], f.Board());
        }
        Assert.Empty(f.Game.PreviousState.Levels);
        Assert.Equal(total, f.Board().Sum(t => t.Count));
    }

    private static readonly IEqualityComparer<List<int>> ListComparer = EqualityComparer<List<int>>.Create((a, b) => a!.SequenceEqual(b!), a => a.Count);

    private sealed class SeqComparer : IEqualityComparer<List<List<int>>>
    {
        public bool Equals(List<List<int>>? a, List<List<int>>? b) => a!.Count == b!.Count && a.Zip(b).All(p => p.First.SequenceEqual(p.Second));
        public int GetHashCode(List<List<int>> a) => a.Count;
    }

    private static string Show(List<List<int>> board) => "[" + string.Join(",", board.Select(t => "[" + string.Join(",", t) + "]")) + "]";
}
