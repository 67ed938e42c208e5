using Vialora.Platform.Logging;
using Vialora.Play;

namespace Vialora.Tests.Play;

public class PourTests
{
    [Fact]
    public void FirstLevelIsWonByOnePourAndNextStartsTheSecond()
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]).Level(2, [1, 2, 1, 2], [2, 1, 2, 1], [], []).Start();
        Assert.Equal("LEVEL 1", f.Game.TxtLevel.Value);
        f.TapTube(0);
        f.Wait(0.3);
        f.TapTube(1);
        f.Wait(5);
        Assert.Equal([[], [1, 1, 1, 1]], f.Board());
        Assert.True(f.Game.Win.ActiveSelf);
        Assert.Equal(1, f.Engine.LevelInPlay);
        Assert.True(f.TapButton("Next"));
        f.Wait(0.5);
        Assert.Equal("LEVEL 2", f.Game.TxtLevel.Value);
        Assert.Equal(4, f.Game.ActiveTubes.Count);
        Assert.Empty(f.Messages(LogType.Exception));
    }
}
