using Vialora.Desktop;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Tests.Play;

namespace Vialora.Tests.Desktop;

public class KeyboardTests
{
    private static void Key(PlayFixture f, string name, params string[] held)
    {
        foreach (var h in held) f.Engine.Input.PressKey(h);
        f.Engine.Input.PressKey(name);
        f.Host.RunFrame();
        f.Engine.Input.ReleaseKey(name);
        foreach (var h in held) f.Engine.Input.ReleaseKey(h);
    }

    // The key of tube i on the board as laid out.
    private static string K(PlayFixture f, int i) => TubeKeys.For(i, f.Game.ActiveTubes.Count, f.Game.GridLayoutGroup.ConstraintCount)!.Value.Key;

    private static KeyboardControl Keys(PlayFixture f) => DesktopPlay.Of(f.Engine)!.Keys;

    private static PlayFixture Start(int undo = 5)
    {
        var f = new PlayFixture().Level(1, [1, 2], [2, 1], [1, 2], [2, 1], [], []).Level(2, [1, 1], [1, 1]);
        f.Store.SetInt("nUndo", undo);
        return f.Start();
    }

    [Fact]
    public void DigitKeysPourAndBackspaceUndoes()
    {
        using var f = Start();
        Key(f, K(f, 0));
        Assert.Same(f.Tube(0), f.Game.From);
        Key(f, K(f, 4));
        f.Wait(6);
        Assert.Equal([[1], [2, 1], [1, 2], [2, 1], [2], []], f.Board());
        Key(f, "BACKSPACE");
        Assert.Equal([[1, 2], [2, 1], [1, 2], [2, 1], [], []], f.Board());
        Key(f, K(f, 0));
        Key(f, K(f, 5));
        f.Wait(6);
        Key(f, "Z", "LEFT_CONTROL");
        Assert.Equal([[1, 2], [2, 1], [1, 2], [2, 1], [], []], f.Board());
        Assert.Null(f.Game.From);
    }

    [Fact]
    public void TubeKeysGoThroughTheTutorialsTapTargets()
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]).Start();
        var tutorial = f.Engine.Parts.Get<Vialora.Ui.PopupTutorial>()!;
        Assert.True(tutorial.TubeA!.ActiveSelf);
        Key(f, "ONE");
        Assert.True(tutorial.TubeB!.ActiveSelf);
        Key(f, "TWO");
        f.Wait(6);
        Assert.True(f.Game.Win.ActiveSelf);
    }

    [Fact]
    public void EscapeSendsTheExtraTubeTutorialAway()
    {
        using var f = new PlayFixture().Level(10, [1, 2, 1, 2], [2, 1, 2, 1], [], []);
        f.Store.SetInt("CurrentLevel", 9);
        f.Start();
        f.Wait(1);
        var noThanks = f.Game.PopupTutorial!.GameObject.Find("DestroyTut")!;
        Assert.True(noThanks.ActiveInHierarchy);
        Key(f, "ESCAPE");
        f.Wait(1);
        Assert.False(noThanks.ActiveInHierarchy);
    }

    [Fact]
    public void OnTheBallSortScreenOnlyTheWindowsKeysAct()
    {
        using var f = Start();
        Assert.True(f.TapButton("BallSort"));
        f.Wait(0.5);
        Key(f, K(f, 0));
        Key(f, "H");
        Key(f, "F11");
        Assert.Null(f.Game.From);
        Assert.False(DesktopPlay.Of(f.Engine)!.Hints.HintShown);
        Assert.Equal(1, f.Engine.Screen.FullscreenToggles);
    }

    [Fact]
    public void EscapePutsALiftedTubeBack()
    {
        using var f = Start();
        Key(f, "TWO");
        Assert.NotNull(f.Game.From);
        Key(f, "ESCAPE");
        Assert.Null(f.Game.From);
    }

    [Fact]
    public void RetryAsksOnceWhenPoursWereMade()
    {
        using var f = Start();
        Key(f, K(f, 0));
        Key(f, K(f, 4));
        f.Wait(6);
        Key(f, "R");
        Assert.True(Keys(f).RetryAsked);
        Assert.Equal([1], f.Board()[0]);
        // Escape takes the question back; a single R then asks again.
        Key(f, "ESCAPE");
        Assert.False(Keys(f).RetryAsked);
        Key(f, "R");
        Key(f, "R");
        f.Wait(0.3);
        Assert.Equal([1, 2], f.Board()[0]);
        Assert.False(Keys(f).RetryAsked);
        // Nothing poured yet: no question.
        Key(f, "R");
        Assert.False(Keys(f).RetryAsked);
    }

    [Fact]
    public void TheWinPanelTakesEnterAndKeepsTubeKeysFromTheBoard()
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]).Level(2, [1, 2, 1, 2], [2, 1, 2, 1], [], []).Start();
        Key(f, "ONE");
        Key(f, "TWO");
        f.Wait(6);
        Assert.True(f.Game.Win.ActiveSelf);
        Key(f, "TWO");
        Assert.Null(f.Game.From);
        Key(f, "ENTER");
        f.Wait(0.3);
        Assert.Equal("LEVEL 2", f.Game.TxtLevel.Value);
    }

    [Fact]
    public void AnOpenPopupKeepsKeysFromTheBoardAndEscapeClosesIt()
    {
        using var f = Start();
        var popup = new SceneObject(f.Engine, "PopupSetting");
        var close = new SceneObject("CloseSetting", popup);
        var button = close.AddComponent(new Button());
        button.OnClick.AddListener(() => popup.SetActive(false));
        f.Game.PopupSetting = popup;
        Key(f, "ONE");
        Key(f, "H");
        Assert.Null(f.Game.From);
        Assert.False(DesktopPlay.Of(f.Engine)!.Hints.HintShown);
        Assert.Same(popup, PopupQuery.Topmost(f.Game));
        Key(f, "ESCAPE");
        Assert.False(popup.ActiveSelf);
        Key(f, "ONE");
        Assert.NotNull(f.Game.From);
    }

    [Fact]
    public void WindowKeysSymbolsAndTheKeyList()
    {
        using var f = Start();
        Key(f, "F11");
        Key(f, "ENTER", "LEFT_ALT");
        Assert.Equal(2, f.Engine.Screen.FullscreenToggles);
        Key(f, "S");
        Assert.Equal(1, f.Store.GetInt(ColourSymbols.PrefKey));
        Key(f, "F1");
        Assert.True(Keys(f).OverlayShown);
        Key(f, "ESCAPE");
        Assert.False(Keys(f).OverlayShown);
    }

    [Fact]
    public void AKeyPressedTwiceWithinOneFrameActsTwice()
    {
        using var f = Start();
        f.Engine.Input.PressKey("S");
        f.Engine.Input.ReleaseKey("S");
        f.Engine.Input.PressKey("S");
        f.Host.RunFrame();
        Assert.Equal(0, f.Store.GetInt(ColourSymbols.PrefKey));
        // Lifted and put back within the frame.
        f.Engine.Input.PressKey(K(f, 0));
        f.Engine.Input.PressKey(K(f, 0));
        f.Host.RunFrame();
        Assert.Null(f.Game.From);
    }

    [Fact]
    public void KeyLabelsShowAfterAKeyAndGoWithTheMouse()
    {
        using var f = Start();
        Assert.False(Keys(f).LabelsShown);
        Key(f, "ONE");
        Assert.True(Keys(f).LabelsShown);
        f.Engine.Input.Tap(-50, -50);
        f.Host.RunFrame();
        Assert.False(Keys(f).LabelsShown);
    }

    public static TheoryData<int, int, int, string?> Mapping => new()
    {
        { 0, 6, 6, "ONE" },
        { 5, 6, 6, "SIX" },
        { 9, 10, 10, "ZERO" },
        { 3, 6, 3, "Z" },          // second row starts on the letter row
        { 15, 16, 8, "COMMA" },
        { 9, 20, 10, "ZERO" },
        { 19, 20, 10, "SLASH" },
        { 10, 12, 4, "Z" },        // three rows: plain reading order
        { 20, 22, 11, null },      // past the twentieth key
    };

    [Theory]
    [MemberData(nameof(Mapping))]
    public void TubeKeysMirrorTheBoardRows(int index, int count, int columns, string? key)
    {
        Assert.Equal(key, TubeKeys.For(index, count, columns)?.Key);
        if (key != null) Assert.Equal(index, TubeKeys.IndexOf(key, count, columns));
    }

    [Fact]
    public void KeypadDigitsCountAsDigits() => Assert.Equal(9, TubeKeys.IndexOf("KP_0", 10, 10));

}
