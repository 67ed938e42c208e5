using Vialora.Platform.Logging;
using Vialora.Play;
using Vialora.Tests.Play;
using Vialora.Ui;

namespace Vialora.Tests.Ui;

/// <summary>Taps on every screen's buttons and on the tubes, in random order and at random moments.</summary>
public class StormTests
{
    private static readonly string[] Names =
    [
        "Setting", "Shop", "Rate", "Policy", "RateNow", "CloseSetting", "CloseShop", "CloseRate", "ClosePolicy",
        "TabTube", "TabTheme", "Theme1", "Theme4", "Theme6", "Skin0", "Skin3", "Skin7", "Sound", "Vibrate", "Telemetry",
        "Retry", "Undo", "MoreTube", "Next", "DestroyTut", "Tube_A", "Tube_B",
    ];

    private static readonly int[][] Tubes = [[1, 2, 3, 1], [2, 3, 1, 2], [3, 1, 2, 3], [], []];

    [Theory]
    [InlineData(4, 11)]
    [InlineData(4, 12)]
    [InlineData(0, 13)]
    [InlineData(9, 14)]
    [InlineData(1, 15)]
    public void AfterAStormClosingThePopupsLeavesAPlayableBoardOfTheLevelsColours(int levelIndex, int seed)
    {
        using var f = new PlayFixture().Level(levelIndex + 1, Tubes);
        f.Store.SetInt("CurrentLevel", levelIndex);
        f.Start();
        ((Platform.Device.DesktopDevice)f.Engine.Device).Launcher = _ => true;
        var random = new Random(seed);
        for (var step = 0; step < 500; step++)
        {
            if (random.Next(3) == 0 && f.Game.ActiveTubes.Count > 0) f.TapTube(random.Next(f.Game.ActiveTubes.Count));
            else f.TapButton(Names[random.Next(Names.Length)]);
            f.Host.RunFrames(random.Next(4) == 0 ? random.Next(40) : random.Next(3));
        }

        var g = f.Game;
        foreach (var popup in new[] { "Setting", "Shop", "Rate", "Policy" }) g.ClosePopup(popup);
        f.Wait(6);
        Assert.False(g.PopupBackground!.ActiveSelf);
        Assert.All(new[] { g.PopupSetting, g.PopupShop, g.PopupRate, g.PopupPolicy }, p => Assert.False(p!.ActiveSelf));
        Assert.Empty(f.Messages(LogType.Exception));
        Assert.DoesNotContain(g.ActiveTubes, t => t.Busy);

        var colours = GameLevelColours(f);
        // A win and its next button may have moved the game on to the following level.
        if (f.Engine.LevelInPlay == levelIndex) Assert.Equal(Tubes.SelectMany(t => t).Order(), colours);
        else Assert.All(colours.CountBy(c => c), c => Assert.Equal(0, c.Value % 4));
        if (g.Win.ActiveSelf)
        {
            Assert.True(f.TapButton("Next"));
            return;
        }
        // A tube the storm left lifted is put down first.
        if (g.From is { } lifted) f.TapTube(g.ActiveTubes.IndexOf(lifted));
        Assert.Null(g.From);
        var full = g.ActiveTubes.FindIndex(t => t.Waters.Count > 0);
        Assert.True(f.TapTube(full));
        Assert.Same(g.ActiveTubes[full], g.From);
    }

    private static List<int> GameLevelColours(PlayFixture f) => [.. f.Game.ActiveTubes.SelectMany(t => t.Waters).Order()];
}
