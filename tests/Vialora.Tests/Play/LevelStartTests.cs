/*
 * Checks which board, title, tube pool and log lines a level start gives for good, broken and
 * missing level files and for odd stored settings. Each test gives a PlayFixture its files and
 * stored values first and calls Start last, since the start is what turns them into a board.
 * Expected boards list a tube from bottom to top. Where the game falls back to a generated level,
 * Generated works out the same board directly from the generator, so those checks need it to give
 * the same result each time for one number.
 */
using Vialora.Platform.Logging;
using Vialora.Play;

namespace Vialora.Tests.Play;

public class LevelStartTests
{
    [Fact]
    public void DecodesTheLevelFileIntoTheBoard()
    {
        // Every four ids make one tube, listed from the top down with 0 for a free place. So
        // 0,0,1,2 becomes [2, 1], 3,3,3,1 becomes [1, 3, 3, 3], and four zeros become an empty
        // tube.
        using var f = new PlayFixture().File(1, "{\"ids\":[0,0,1,2, 3,3,3,1, 0,0,0,0]}").Start();
        Assert.Equal([[2, 1], [1, 3, 3, 3], []], f.Board());
        Assert.Equal("LEVEL 1", f.Game.TxtLevel.Value);
    }

    [Fact]
    public void StoredLevelPicksTheFileAndTheTitle()
    {
        using var f = new PlayFixture().Level(42, [5, 5], [5, 5]);
        // The stored level counts from zero while files and titles count from one, so 41 plays
        // file 42.
        f.Store.SetInt("CurrentLevel", 41);
        f.Start();
        Assert.Equal("LEVEL 42", f.Game.TxtLevel.Value);
        Assert.Equal([[5, 5], [5, 5]], f.Board());
    }

    [Fact]
    public void ExtraTubesComeLastAndEmpty()
    {
        using var f = new PlayFixture().Level(1, [1, 2], [2, 1], [1, 2], [2, 1], []);
        f.Store.SetInt("MoreTube", 2);
        f.Start();
        // Five tubes from the file and two stored extra ones make seven, which puts the extra
        // tubes at indexes 5 and 6.
        Assert.Equal(7, f.Game.ActiveTubes.Count);
        Assert.Empty(f.Board()[5]);
        Assert.Empty(f.Board()[6]);
    }

    /// <summary>
    /// Each row pairs a file's text with a piece of the error it must log. Three ids count as no
    /// tube because a tube takes four; 4 * 500 ids make 500 tubes; and the last row is valid JSON
    /// that 1 &lt;&lt; 20 trailing spaces push past the size limit.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "", "not JSON" },
        { "not json", "not JSON" },
        { "[1,2,3,4]", "not a JSON object" },
        { "{}", "\"ids\" is missing" },
        { "{\"ids\":5}", "not an array of integers" },
        { "{\"ids\":[1,2,\"x\",4]}", "not an array of integers" },
        { "{\"ids\":[1,2,3.5,4]}", "not an array of integers" },
        { "{\"ids\":[1,1,1,1],\"other\":{}}", "not an array of integers" },
        { "{\"ids\":[]}", "no tube" },
        { "{\"ids\":[1,2,3]}", "no tube" },
        { "{\"ids\":[0,0,-1,1, 0,0,1,1]}", "negative colour id" },
        { "{\"ids\":[0,0,99,1, 0,0,1,1]}", "beyond the palette" },
        { "{\"ids\":[0,0,1,2147483647]}", "beyond the palette" },
        { "{\"ids\":[" + string.Join(",", Enumerable.Repeat(1, 4 * 500)) + "]}", "more than a board holds" },
        { "{\"ids\":[0,0,1,1, 0,0,1,1]}" + new string(' ', 1 << 20), "larger than 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFilePlaysTheGeneratedLevelWithAnError(string text, string problem)
    {
        using var f = new PlayFixture().File(1, text).Start();
        // Single also fails on a second error, so one broken file has to give exactly one line.
        var error = Assert.Single(f.Messages(LogType.Error));
        Assert.Contains("VialoraLevels/lv_1", error);
        Assert.Contains(problem, error);
        Assert.Equal(Generated(1), f.Board());
        Assert.Empty(f.Messages(LogType.Exception));
        // The game stays responsive: taps and frames go on without faults.
        f.TapButton("Retry");
        f.Wait(0.5);
        Assert.Empty(f.Messages(LogType.Exception));
        Assert.Equal(5, f.Game.UndoCount.Value);
        Assert.Equal(Generated(1), f.Board());
    }

    [Fact]
    public void MissingFileWithinTheShippedRangePlaysTheGeneratedLevelWithAnError()
    {
        // Only file 3 exists, so level 1 lies below the highest file number and its absence is an
        // error, unlike a level past the last file.
        using var f = new PlayFixture().Level(3, [1, 1], [1, 1]).Start();
        Assert.Contains(f.Messages(LogType.Error), m => m.Contains("VialoraLevels/lv_1") && m.Contains("missing"));
        Assert.Equal(Generated(1), f.Board());
    }

    private static List<List<int>> Generated(int number) =>
        Vialora.Levels.LevelIds.Decode(Vialora.Levels.LevelGenerator.Generate(number)).Select(t => t.ToList()).ToList();

    [Fact]
    public void PastTheLastFileLevelsAreGenerated()
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]);
        // Stored 1 means level 2, one past the only file, so the generator steps in without an
        // error.
        f.Store.SetInt("CurrentLevel", 1);
        f.Start();
        Assert.Empty(f.Messages(LogType.Error));
        Assert.NotEmpty(f.Game.ActiveTubes);
        var counts = f.Board().SelectMany(t => t).GroupBy(c => c).Select(g => g.Count());
        // A generated board must hold exactly four layers of each colour it uses, enough to fill
        // one tube.
        Assert.All(counts, c => Assert.Equal(4, c));
    }

    [Theory]
    [InlineData("CurrentLevel", -5)]
    [InlineData("CurrentTube", 99)]
    [InlineData("CurrentTube", -1)]
    [InlineData("MoreTube", -3)]
    [InlineData("MoreTube", 40)]
    public void OutOfRangeSettingsNeverCrash(string key, int value)
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]).Level(2, [1, 1], [1, 1]);
        f.Store.SetInt(key, value);
        f.Start();
        // The two taps and the long wait give a pour time to run under the odd setting, so faults
        // after the start show up too.
        f.TapTube(0);
        f.Wait(0.3);
        f.TapTube(1);
        f.Wait(5);
        Assert.Empty(f.Messages(LogType.Exception));
        Assert.NotEmpty(f.Game.ActiveTubes);
    }

    [Fact]
    public void UnknownSkinPlaysWithTheFirstAndWarns()
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]);
        f.Store.SetInt("CurrentTube", 99);
        f.Start();
        Assert.Contains(f.Messages(LogType.Warning), m => m.Contains("skin 99"));
        // Pools are indexed by skin, so membership in pool 0 proves the fallback to the first
        // skin.
        Assert.All(f.Game.ActiveTubes, t => Assert.Contains(t, f.Game.Pools[0]));
    }

    [Fact]
    public void LevelStartOnAWarmPoolMakesNoView()
    {
        // Gives 14 tubes: the first twelve hold two layers of their own colour, from [1, 1] to
        // [12, 12], and the last two are empty.
        var tubes = Enumerable.Range(0, 14).Select(i => i < 12 ? new[] { i % 12 + 1, i % 12 + 1 } : Array.Empty<int>()).ToArray();
        using var f = new PlayFixture().Level(1, tubes).Start();
        // Counted after the first start has filled the pools; a retry that made a view instead of
        // reusing one would raise the sum.
        var made = f.Game.Pools.Sum(p => p.Count);
        for (var i = 0; i < 3; i++)
        {
            f.TapButton("Retry");
            f.Wait(0.2);
        }
        Assert.Equal(made, f.Game.Pools.Sum(p => p.Count));
        Assert.Equal(14, f.Game.ActiveTubes.Count);
    }
}
