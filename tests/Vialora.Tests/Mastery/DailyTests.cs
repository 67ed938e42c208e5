using Vialora.Levels;
using Vialora.Mastery;
using Vialora.Platform.Storage;
using Vialora.Play;
using Vialora.Tests.Play;
using static Vialora.Tests.Mastery.MasteryPlay;

namespace Vialora.Tests.Mastery;

/// <summary>The daily puzzle: one board a date for everyone at a level, a streak of days in a row.</summary>
public class DailyTests
{
    private static readonly DateTime Christmas = new(2030, 12, 25, 10, 0, 0);
    private static readonly int[][] Easy = [[1, 1], [1, 1], [2, 2, 2, 2], []];

    private static PlayFixture Start(MemoryStore store, DateTime at, int currentLevel = 5)
    {
        store.SetInt("CurrentLevel", currentLevel);
        return new PlayFixture(store) { Services = At(at) }.Level(currentLevel + 1, Easy).Start();
    }

    private static List<List<int>> DailyBoard(MemoryStore store, DateTime at, int currentLevel = 5)
    {
        using var f = Start(store, at, currentLevel);
        Assert.True(f.TapButton("Daily"));
        Settle(f);
        Assert.Equal("daily", Controller(f).SessionKind);
        return f.Board();
    }

    [Fact]
    public void TwoDataFoldersOnOneDateGetOneBoardAndTheNextDayAnother()
    {
        var a = DailyBoard(new MemoryStore(), Christmas);
        var b = DailyBoard(new MemoryStore(), Christmas.AddHours(13));
        var next = DailyBoard(new MemoryStore(), Christmas.AddDays(1));
        Assert.Equal(a, b);
        Assert.NotEqual(a, next);
        Assert.True(a.Count > Easy.Length);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(150)]
    [InlineData(299)]
    public void TheDailyBoardHasMoreColoursThanTheLevelsAroundThePlayersOwn(int currentLevel)
    {
        var ids = DailyLevel.Generate(DateOnly.FromDateTime(Christmas), currentLevel + 1);
        var colours = ids.Where(c => c != 0).Distinct().Count();
        var most = Enumerable.Range(Math.Max(2, currentLevel + 1 - 4), 5).Max(n => LevelProgression.For(n).Colours);
        Assert.True(colours > most || colours == LevelProgression.MaxColours, $"{colours} colours, levels around have {most}");
        Assert.True(BoardSolver.SolveShortest(LevelIds.Decode(ids).Select(t => (IReadOnlyList<int>)t).ToList(), 400_000).IsSolved);
    }

    [Fact]
    public void TheSeedOfADateIsStable()
    {
        // A hash that changed with the runtime (string.GetHashCode) would give players different boards.
        Assert.Equal(DailyLevel.Seed(new DateOnly(2030, 12, 25)), DailyLevel.Seed(new DateOnly(2030, 12, 25)));
        Assert.NotEqual(DailyLevel.Seed(new DateOnly(2030, 12, 25)), DailyLevel.Seed(new DateOnly(2030, 12, 26)));
        Assert.Equal(1073468112920221UL, DailyLevel.Seed(new DateOnly(2030, 12, 25)));
    }

    [Fact]
    public void ThreeDaysInARowMakeAStreakOfThreeAndAMissedDayBreaksIt()
    {
        var store = new MemoryStore();
        for (var day = 0; day < 3; day++)
        {
            using var f = Start(store, Christmas.AddDays(day));
            Assert.False(Controller(f).DailyCheck.ActiveSelf, "not done yet today");
            Assert.True(f.TapButton("Daily"));
            Solve(f);
            LeaveWin(f);
            Assert.True(Controller(f).DailyCheck.ActiveSelf, "the button shows today's is done");
            Assert.Equal(day + 1, DailyStreak.Current(store, DateOnly.FromDateTime(Christmas.AddDays(day))));
            Assert.Equal(5, f.Engine.LevelInPlay);
        }
        Assert.Equal(3, store.GetInt(DailyStreak.BestKey));
        Assert.Equal("2030-12-27", store.GetString(DailyStreak.DoneKey));

        // The 28th is skipped: on the 29th the streak is gone, and that day's win starts a new one.
        using (var f = Start(store, Christmas.AddDays(4)))
        {
            Assert.Equal(0, DailyStreak.Current(store, DateOnly.FromDateTime(Christmas.AddDays(4))));
            Assert.True(f.TapButton("Daily"));
            Solve(f);
            LeaveWin(f);
        }
        Assert.Equal(1, store.GetInt(DailyStreak.StreakKey));
        Assert.Equal(3, store.GetInt(DailyStreak.BestKey));
    }

    public static TheoryData<string[], string, int, int> Streaks => new()
    {
        // wins (dates), asked on, current streak, best
        { [], "2030-01-01", 0, 0 },
        { ["2030-01-01"], "2030-01-01", 1, 1 },
        { ["2030-01-01"], "2030-01-02", 1, 1 },
        { ["2030-01-01"], "2030-01-03", 0, 1 },
        { ["2030-01-01", "2030-01-01", "2030-01-02"], "2030-01-02", 2, 2 },
        { ["2030-12-31", "2031-01-01", "2031-01-02"], "2031-01-02", 3, 3 },
        { ["2030-01-01", "2030-01-02", "2030-01-03", "2030-01-05"], "2030-01-05", 1, 3 },
        // A clock set back: the later date stored is not "yesterday" of an earlier day.
        { ["2030-02-01", "2030-01-15"], "2030-01-15", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void StreaksCountDaysInARow(string[] wins, string askedOn, int current, int best)
    {
        var store = new MemoryStore();
        foreach (var w in wins) DailyStreak.Win(store, DateOnly.Parse(w), 2);
        Assert.Equal(current, DailyStreak.Current(store, DateOnly.Parse(askedOn)));
        Assert.Equal(best, DailyStreak.Best(store));
    }

    [Fact]
    public void ADailyWinShowsItsResultOverTheList()
    {
        var store = new MemoryStore();
        using var f = Start(store, Christmas);
        Assert.True(f.TapButton("Daily"));
        Solve(f);
        LeaveWin(f);
        Assert.Contains("Daily puzzle solved", Controller(f).List.Result);
    }
}
