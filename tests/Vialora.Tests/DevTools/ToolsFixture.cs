using System.Numerics;
using Vialora.DevTools;
using Vialora.Platform.Scene;
using Vialora.Tests.Play;
using Console = Vialora.DevTools.Console;

namespace Vialora.Tests.DevTools;

/// <summary>The real play screen, headless, with the developer tools driven as a tester drives them: keys, taps, text.</summary>
public sealed class ToolsFixture : IDisposable
{
    public PlayFixture Play { get; }

    public ToolsFixture(int[][]? board = null)
    {
        board ??= [[1, 2], [2, 1], []];
        Play = new PlayFixture().Level(1, board).Start();
    }

    public ToolSwitch Tools => Engine.Parts.Get<ToolSwitch>()!;
    public Console Console => Tools.Console;
    public FpsDisplay Fps => Tools.Fps;
    public TuningPanel Tuning => Tools.Tuning;
    public Platform.Engine Engine => Play.Engine;

    public void Frames(int n) => Play.Host.RunFrames(n);

    /// <summary>A key pressed for one frame and released.</summary>
    public void Key(string name)
    {
        Engine.Input.PressKey(name);
        Play.Host.RunFrame();
        Engine.Input.ReleaseKey(name);
    }

    /// <summary>A tap at a canvas point (top left, y down), through the same path as a scripted or real tap.</summary>
    public void Tap(Vector2 canvas)
    {
        Engine.Input.Tap(canvas.X, canvas.Y);
        Play.Host.RunFrame();
        for (var i = 0; i < 4 && Engine.Gui.ClickPending; i++) Play.Host.RunFrame();
    }

    /// <summary>A tap on a tool item by name, where the last frame drew it.</summary>
    public void TapTool(string item)
    {
        for (var i = 0; i < 3 && !Engine.Gui.TryItem(item, out _, out _); i++) Play.Host.RunFrame();
        Assert.True(Engine.Gui.TryItem(item, out var min, out var max), $"no tool item {item}; drawn: {string.Join(", ", Engine.Gui.Items)}");
        Tap(Engine.Screen.ScreenToCanvas((min + max) / 2));
    }

    public void Type(string text)
    {
        Engine.Input.TypeText(text);
        Play.Host.RunFrame();
    }

    /// <summary>The centre of tube <paramref name="i"/>'s button as a canvas point (top left, y down).</summary>
    public Vector2 TubeCentre(int i)
    {
        var rt = Play.Tube(i).SelectButton.GameObject.RectTransform;
        var (min, size) = rt.LocalRect;
        return Canvas.ToTopLeft(Vector2.Transform(min + size / 2, rt.WorldMatrix));
    }

    public void Dispose() => Play.Dispose();
}
