using Vialora.Ui;
using static Vialora.Tests.Ui.Screens;

namespace Vialora.Tests.Ui;

public class UndoAdsTests
{
    [Fact]
    public void ZeroUndoHintBobsFromWhereItFirstShowsAndStopsWhenPaused()
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var hint = f.Game.OnZeroUndo;
        hint.SetActive(true);
        var bob = hint.GetComponent<UndoAds>()!;
        var home = hint.Transform.Position.Y;
        Assert.Equal(home, bob.Pos.Y);
        f.Wait(bob.Duration);
        Assert.Equal(home - bob.Height, hint.Transform.Position.Y, 0.5f);
        f.Wait(bob.Duration);
        Assert.Equal(home, hint.Transform.Position.Y, 0.5f);
        f.Engine.Tweens.Pause(hint.Transform);
        var y = hint.Transform.Position.Y;
        f.Wait(0.2);
        Assert.Equal(y, hint.Transform.Position.Y);
    }
}
