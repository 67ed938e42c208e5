using System.Numerics;
using Vialora.Platform.Raylib;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Tests.Play;
using Color = Vialora.Platform.Scene.Color;
using Image = Vialora.Platform.Ui.Image;

namespace Vialora.Tests.Window;

/// <summary>How a button is drawn while held and while disabled: the two must not look alike.</summary>
public class PressedLookTests
{
    private sealed record Probe(Button Button, Image Face, Image Icon);

    // A button in the middle of the canvas, over everything else, with an icon on its face.
    private static Probe AddProbe(PlayFixture f)
    {
        var o = new SceneObject(f.Engine, "Probe");
        o.RectTransform.SizeDelta = new Vector2(200, 200);
        o.RectTransform.LocalPosition = new Vector3(540, 960, 0);
        var face = o.AddComponent(new Image { RaycastTarget = true });
        var icon = new SceneObject("Icon", o);
        icon.RectTransform.SizeDelta = new Vector2(80, 80);
        var iconImage = icon.AddComponent(new Image { RaycastTarget = false });
        return new Probe(o.AddComponent(new Button { TargetGraphic = face }), face, iconImage);
    }

    // The drawn rectangle of a graphic: its centre and width in canvas units.
    private static (Vector2 Centre, float Width) Drawn(PlayFixture f, Graphic g)
    {
        var list = new DrawList();
        list.Collect(f.Engine, Letterbox.Fit(540, 960), Vector2.Zero);
        var item = list.Items.Single(i => i.Graphic == g);
        var (min, size) = item.Rect.LocalRect;
        var a = Vector2.Transform(min, item.World);
        var b = Vector2.Transform(min + size, item.World);
        return ((a + b) / 2, b.X - a.X);
    }

    [Fact]
    public void AHeldButtonIsDrawnPushedInWhileADisabledOneIsFaded()
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]).Start();
        var p = AddProbe(f);
        var (faceAt, faceWidth) = Drawn(f, p.Face);
        var (iconAt, iconWidth) = Drawn(f, p.Icon);

        f.Engine.Input.PointerDown(540, 960);
        f.Host.RunFrame();
        Assert.True(p.Button.Held);
        var (heldAt, heldWidth) = Drawn(f, p.Face);
        var (heldIconAt, heldIconWidth) = Drawn(f, p.Icon);
        // Smaller, about the same centre, a little lower (y grows upward), face and icon alike.
        Assert.Equal(faceWidth * Button.PressedScale, heldWidth, 0.01f);
        Assert.Equal(iconWidth * Button.PressedScale, heldIconWidth, 0.01f);
        Assert.Equal(faceAt.X, heldAt.X, 0.01f);
        Assert.True(heldAt.Y < faceAt.Y);
        Assert.Equal(heldAt, heldIconAt);
        Assert.NotEqual(iconAt, heldIconAt);
        // A shade darker but as opaque as ever.
        Assert.Equal(1f, p.Face.StateTint.A);
        Assert.True(p.Face.StateTint.R < 1f);
        // The hit area stays whole: a release at its old edge still clicks.
        var clicks = 0;
        p.Button.OnClick.AddListener(() => clicks++);
        f.Engine.Input.PointerUp(540 + 97, 960);
        f.Host.RunFrame();
        Assert.Equal(1, clicks);
        Assert.Equal((faceAt, faceWidth), Drawn(f, p.Face));

        p.Button.Interactable = false;
        var disabled = p.Face.StateTint;
        Assert.True(disabled.A < 1f);
        Assert.Equal((faceAt, faceWidth), Drawn(f, p.Face));
        f.Engine.Input.PointerDown(540, 960);
        f.Host.RunFrame();
        Assert.False(p.Button.Held);
        Assert.Equal((faceAt, faceWidth), Drawn(f, p.Face));
        Assert.NotEqual(Color.White, disabled);
    }
}
