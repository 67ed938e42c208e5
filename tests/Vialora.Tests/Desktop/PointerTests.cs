using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Tests.Play;

namespace Vialora.Tests.Desktop;

/// <summary>Presses and releases of the pointer, as the window delivers them: buttons act on release over them, tubes on press.</summary>
public class PointerTests
{
    private static readonly Vector2 On = new(540, 960), Off = new(100, 100);

    private sealed class Probe
    {
        public int Clicks;
        public Button Button = null!;
    }

    // A button in the middle of the canvas, over everything else.
    private static Probe AddProbe(PlayFixture f)
    {
        var probe = new Probe();
        var o = new SceneObject(f.Engine, "Probe");
        o.RectTransform.SizeDelta = new Vector2(200, 200);
        o.RectTransform.LocalPosition = new Vector3(540, 960, 0);
        var face = o.AddComponent(new Image { RaycastTarget = true });
        probe.Button = o.AddComponent(new Button { TargetGraphic = face });
        probe.Button.OnClick.AddListener(() => probe.Clicks++);
        return probe;
    }

    public static TheoryData<float, float, float, float, int> Releases => new()
    {
        { On.X, On.Y, On.X, On.Y, 1 },
        { On.X, On.Y, On.X + 80, On.Y - 80, 1 },  // moved, but still over the button
        { On.X, On.Y, Off.X, Off.Y, 0 },          // dragged off before the release
        { Off.X, Off.Y, On.X, On.Y, 0 },          // pressed elsewhere, released over it
        { On.X, On.Y, -500, -500, 0 },            // released off the canvas
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void AButtonActsOnReleaseOverIt(float downX, float downY, float upX, float upY, int clicks)
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]).Start();
        var probe = AddProbe(f);
        f.Engine.Input.PointerDown(downX, downY);
        f.Host.RunFrame();
        Assert.Equal(0, probe.Clicks);
        f.Engine.Input.PointerUp(upX, upY);
        f.Host.RunFrame();
        Assert.Equal(clicks, probe.Clicks);
        Assert.False(probe.Button.Held);
    }

    // Two buttons that act on press, as tubes do, and one that acts on release; each counts its clicks and drops.
    private static (Button A, Button B, Button Plain, List<string> Seen) Pair(PlayFixture f)
    {
        var seen = new List<string>();
        Button Make(string name, float x, bool onPress)
        {
            var o = new SceneObject(f.Engine, name);
            o.RectTransform.SizeDelta = new Vector2(160, 200);
            o.RectTransform.LocalPosition = new Vector3(x, 960, 0);
            var b = o.AddComponent(new Button { TargetGraphic = o.AddComponent(new Image { RaycastTarget = true }), ActOnPress = onPress });
            b.OnClick.AddListener(() => seen.Add("click " + name));
            b.DroppedFrom += from => seen.Add($"drop {from.GameObject.Name} on {name}");
            return b;
        }
        return (Make("A", 300, true), Make("B", 540, true), Make("P", 780, false), seen);
    }

    public static TheoryData<float, float, bool, string[]> Drops => new()
    {
        // pressed at x, released at x, B interactable, what happened
        { 300, 540, true, ["click A", "drop A on B"] },
        { 300, 300, true, ["click A"] },              // pressed and released on one: a tap
        { 300, 100, true, ["click A"] },              // released over nothing
        { 300, 780, true, ["click A"] },              // released over a button that acts on release
        { 780, 540, true, [] },                       // pressed on that one, released over B
        { 300, 540, false, ["click A"] },             // B not taking taps
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void APressOnOneActOnPressButtonReleasedOnAnotherIsADrop(float downX, float upX, bool bOn, string[] seen)
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]).Start();
        var pair = Pair(f);
        pair.B.Interactable = bOn;
        f.Engine.Input.PointerDown(downX, 960);
        f.Host.RunFrames(2);
        f.Engine.Input.PointerUp(upX, 960);
        f.Host.RunFrame();
        Assert.Equal(seen, pair.Seen);
    }

    // Moves of the probe delivered in the frame of the press, as a banner arriving lifts the bar.
    public static TheoryData<bool, bool, float, int> MovesUnderThePress => new()
    {
        // release one frame later?, something covers the moved button's spot, release point's x, clicks
        { false, false, On.X, 1 },     // press and release in the frame the button moves
        { true, false, On.X, 1 },      // released in the next frame, pointer held still
        { true, true, On.X, 0 },       // a card now lies over the button
        { true, false, On.X + 300, 0 }, // dragged off before the release
    };

    [Theory]
    [MemberData(nameof(MovesUnderThePress))]
    public void APressActsOnTheButtonThePlayerSawUnderIt(bool releaseLater, bool cover, float upX, int clicks)
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]).Start();
        var probe = AddProbe(f);
        f.Engine.MainThread.Post(() =>
        {
            probe.Button.GameObject.RectTransform.LocalPosition = new Vector3(540, 960 + 177, 0);
            if (!cover) return;
            var card = new SceneObject(f.Engine, "Card");
            card.RectTransform.SizeDelta = new Vector2(400, 400);
            card.RectTransform.LocalPosition = new Vector3(540, 960 + 177, 0);
            card.AddComponent(new Image { RaycastTarget = true });
        });
        f.Engine.Input.PointerDown(On.X, On.Y);
        if (releaseLater) f.Host.RunFrame();
        f.Engine.Input.PointerUp(upX, On.Y);
        f.Host.RunFrame();
        Assert.Equal(clicks, probe.Clicks);
        Assert.False(probe.Button.Held);
    }

    [Fact]
    public void AHeldButtonLooksPressedUntilReleased()
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]).Start();
        var probe = AddProbe(f);
        var face = probe.Button.TargetGraphic!;
        f.Engine.Input.PointerDown(On.X, On.Y);
        f.Host.RunFrames(3);
        Assert.True(probe.Button.Held);
        Assert.NotEqual(Color.White, face.StateTint);
        f.Engine.Input.PointerUp(On.X, On.Y);
        f.Host.RunFrame();
        Assert.Equal(Color.White, face.StateTint);
    }

    [Fact]
    public void EveryTapOfOneFrameCounts()
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]).Start();
        var probe = AddProbe(f);
        for (var i = 0; i < 3; i++) f.Engine.Input.Tap(On.X, On.Y);
        f.Host.RunFrame();
        Assert.Equal(3, probe.Clicks);
    }

    [Fact]
    public void AButtonHiddenWhileHeldDoesNotActOnRelease()
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]).Start();
        var probe = AddProbe(f);
        f.Engine.Input.PointerDown(On.X, On.Y);
        f.Host.RunFrame();
        probe.Button.GameObject.SetActive(false);
        f.Host.RunFrame();
        probe.Button.GameObject.SetActive(true);
        Assert.False(probe.Button.Held);
        f.Engine.Input.PointerUp(On.X, On.Y);
        f.Host.RunFrame();
        Assert.Equal(0, probe.Clicks);
    }

    [Fact]
    public void ATubeActsOnThePressAndTwoQuickTapsPour()
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]).Start();
        var a = TubeCentre(f, 0);
        var b = TubeCentre(f, 1);
        f.Engine.Input.PointerDown(a.X, a.Y);
        f.Host.RunFrame();
        Assert.Same(f.Tube(0), f.Game.From);
        f.Engine.Input.PointerUp(a.X, a.Y);
        // The second tube's whole tap arrives within one frame.
        f.Engine.Input.Tap(b.X, b.Y);
        f.Host.RunFrame();
        Assert.True(f.Tube(0).Busy);
        f.Wait(6);
        Assert.Equal([[], [1, 1, 1, 1]], f.Board());
    }

    internal static Vector2 TubeCentre(PlayFixture f, int i)
    {
        var rt = f.Tube(i).SelectButton.GameObject.RectTransform;
        var (min, size) = rt.LocalRect;
        return Canvas.ToTopLeft(rt.TransformPoint(min + size / 2));
    }
}
