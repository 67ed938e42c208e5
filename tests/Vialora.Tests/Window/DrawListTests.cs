using System.Numerics;
using Vialora.Platform;
using Vialora.Platform.Raylib;
using Vialora.Platform.Resources;
using Vialora.Platform.Scene;
using Vialora.Platform.Storage;
using Vialora.Platform.Ui;
using Vialora.Tests.Play;
using static Vialora.Scenes.SceneKit;
using Color = Vialora.Platform.Scene.Color;
using Image = Vialora.Platform.Ui.Image;

namespace Vialora.Tests.Window;

/// <summary>
/// The window draws a frame only when the frame's hash changed, so every change that shows on screen must change it:
/// one left out would leave a stale picture on screen.
/// </summary>
public sealed class DrawListTests : IDisposable
{
    private static readonly Letterbox Box = Letterbox.Fit(540, 960);
    private readonly Engine _engine = new(new MemoryStore(), new ResourceStore(PlayFixture.Assets));
    private readonly Image _image, _inner, _hidden;
    private readonly RawImage _raw;
    private readonly Text _text;
    private readonly SceneObject _mask, _hiddenObject;

    public DrawListTests()
    {
        var canvas = Root(_engine, "Canvas", Vector2.Zero, new Vector2(Canvas.Width, Canvas.Height), Vector2.Zero);
        _image = Picture(Node("Image", canvas, new Vector2(300, 300), new Vector2(100, 80)), null, Color.White);
        _image.FillMethod = FillMethod.Horizontal;
        var rawObject = Node("Raw", canvas, new Vector2(500, 300), new Vector2(100, 80));
        _raw = rawObject.AddComponent(new RawImage { Texture = _engine.Resources.LoadPicture("Fx/wave") });
        _text = Label(Node("Text", canvas, new Vector2(540, 900), new Vector2(600, 100)), "LEVEL 1", 60, shadow: true);
        _mask = Node("Mask", canvas, new Vector2(700, 700), new Vector2(160, 560));
        Picture(_mask, _engine.Resources.LoadPicture("Tubes/tube_mask"));
        _mask.AddComponent(new Mask());
        _inner = Picture(Node("Inner", _mask, Vector2.Zero, new Vector2(120, 100)), null, Color.FromHex(0x3366FF));
        _hiddenObject = Node("Hidden", canvas, new Vector2(100, 100), new Vector2(50, 50));
        _hidden = Picture(_hiddenObject, null, Color.White);
        _hiddenObject.SetActive(false);
    }

    private ulong Hash(Vector2 shake = default, Letterbox? box = null) => new DrawList().Collect(_engine, box ?? Box, shake);

    public static TheoryData<string> Changes => new()
    {
        "move", "rotate", "scale", "resize rect", "colour", "alpha", "tint", "fill", "corner", "picture",
        "uv", "text", "font size", "alignment", "shadow", "mask moves", "mask resized", "order", "shown",
        "window size", "shake",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryVisibleChangeChangesTheFrame(string change)
    {
        var before = Hash();
        Assert.Equal(before, Hash());
        var shake = Vector2.Zero;
        Letterbox? box = null;
        switch (change)
        {
            case "move": _image.GameObject.Transform.LocalPosition += new Vector3(0.25f, 0, 0); break;
            case "rotate": _image.GameObject.Transform.LocalRotationZ = 3; break;
            case "scale": _image.GameObject.Transform.LocalScale = new Vector3(1.1f, 1, 1); break;
            case "resize rect": _image.GameObject.RectTransform.SizeDelta = new Vector2(101, 80); break;
            case "colour": _image.Color = new Color(1, 0.5f, 1); break;
            case "alpha": _image.Color = _image.Color.WithAlpha(0.5f); break;
            case "tint": _image.StateTint = new Color(0.8f, 0.8f, 0.8f); break;
            case "fill": _image.FillAmount = 0.5f; break;
            case "corner": _image.CornerRadius = 12; break;
            case "picture": _image.Sprite = _engine.Resources.LoadPicture("UI/circle"); break;
            case "uv": _raw.UvRect = (0.1f, 0, 1, 1); break;
            case "text": _text.Value = "LEVEL 2"; break;
            case "font size": _text.FontSize = 61; break;
            case "alignment": _text.Alignment = TextAnchor.UpperLeft; break;
            case "shadow": _text.ShadowColor = new Color(0, 0, 0, 0.2f); break;
            case "mask moves": _mask.Transform.LocalPosition += new Vector3(0, 5, 0); break;
            case "mask resized": _mask.RectTransform.SizeDelta = new Vector2(150, 560); break;
            case "order": _image.GameObject.Transform.SetAsLastSibling(); break;
            case "shown": _hiddenObject.SetActive(true); break;
            case "window size": box = Letterbox.Fit(600, 960); break;
            case "shake": shake = new Vector2(3, -2); break;
        }
        Assert.NotEqual(before, Hash(shake, box));
    }

    [Fact]
    public void WhatIsNotShownDoesNotCount()
    {
        var before = Hash();
        _hidden.Color = Color.FromHex(0xFF0000);
        _hiddenObject.Transform.LocalPosition += new Vector3(40, 0, 0);
        Assert.Equal(before, Hash());
    }

    [Fact]
    public void DrawsUnderAMaskNameIt()
    {
        var list = new DrawList();
        list.Collect(_engine, Box, Vector2.Zero);
        var inner = list.Items.Single(i => i.Graphic == _inner);
        var outside = list.Items.Single(i => i.Graphic == _image);
        Assert.True(inner.Inner >= 0);
        Assert.Equal(-1, outside.Inner);
        // The mask's own picture only shapes the clip.
        Assert.DoesNotContain(list.Items, i => i.Graphic.GameObject == _mask);
    }

    public void Dispose() => _engine.Dispose();
}
