using Vialora.BallSort;

namespace Vialora.Tests.BallSort;

public class BallMoveTests
{
    [Fact]
    public void Debug()
    {
        using var f = new BallFixture().Level(1, [0, 0, 1, 1], [0, 0, 1, 1]).Start();
        var target = BallSortScreen.TubeTapTarget(0, out _)!;
        var c = BallFixture.Centre(target.RectTransform);
        var g = f.Engine.HitTest(c);
        Assert.Fail($"centre {c} hit {g?.GameObject.Name} parent {g?.GameObject.Parent?.Name} tubepos {f.Tube(0).Transform.Position} active {f.Tube(0).GameObject.ActiveInHierarchy} screen {BallSortScreen.IsShown}");
    }
}
