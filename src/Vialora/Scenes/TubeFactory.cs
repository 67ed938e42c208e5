using System.Numerics;
using Vialora.Platform.Resources;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Tube;
using static Vialora.Scenes.SceneKit;
using static Vialora.Tube.TubeGeometry;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Scenes;

/// <summary>
/// Builds the tube templates, one per skin. The glass and its liquid hang from the pouring lip, so a tilt
/// turns the tube about the lip; the liquid bands sit in a container turned back level, clipped by the glass.
/// </summary>
internal sealed class TubeFactory
{
    public const float PictureWidth = 160, PictureHeight = 560;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 BottomPivot = new(0.5f, 0f);
    private static readonly Color KeptColour = Color.FromHex(0xFFE27A), KeptInk = Color.FromHex(0x2B2257);

    private readonly ResourceStore _res;
    private readonly float[] _pourDegree;
    private readonly float[] _heightByDegree;
    private readonly Curve[] _curves;

    public TubeFactory(ResourceStore resources)
    {
        _res = resources;
        _pourDegree = PourDegree();
        _heightByDegree = HeightByDegree(_pourDegree);
        _curves = Curves(_pourDegree, _heightByDegree);
    }

    public Prefab<TubeView> Template(int skin) => new("Tube" + skin, parent => Build(parent, skin));

    private TubeView Build(SceneObject parent, int skin)
    {
        var root = Node("Tube", parent, Vector2.Zero, new Vector2(PictureWidth, PictureHeight + 40));
        // The tap area is a child so that it can stay at the tube's home while the tube is away on a pour.
        var hitArea = Node("Hit", root, Vector2.Zero, new Vector2(PictureWidth, PictureHeight + 40));
        var hit = Picture(hitArea, null, Color.Clear, raycast: true);
        // Tubes answer the press itself, so a quick second tap never waits on a release.
        var button = root.AddComponent(new Button { TargetGraphic = hit, ActOnPress = true });

        var shadow = Node("Shadow", root, new Vector2(0, -PictureHeight / 2 - 4), new Vector2(200, 60));
        var shadowImage = Picture(shadow, _res.LoadPicture("Tubes/tube_shadow"), new Color(1, 1, 1, 0.55f));

        var rotate = Node("Rotate", root, Vector2.Zero, Vector2.Zero);
        var pourObj = Node("Pour", rotate, Lip, Vector2.Zero);
        var glassAt = -Lip;
        var glassBack = Node("GlassBack", pourObj, glassAt, new Vector2(PictureWidth, PictureHeight));
        Picture(glassBack, _res.LoadPicture("Tubes/tube_back_" + skin));

        var liquid = Node("Liquid", pourObj, glassAt, new Vector2(PictureWidth, PictureHeight));
        Picture(liquid, _res.LoadPicture("Tubes/tube_mask"));
        liquid.AddComponent(new Mask { ShowMaskGraphic = false });
        var level = Node("Level", liquid, Lip, Vector2.Zero);

        var empty = Anchored("EmptyFill", level, Centre, new Vector2(BandCentreX, 0), new Vector2(BandWidth, Headroom), Top);
        var emptyImage = Picture(empty, null, Color.Clear);
        var fills = new Image[4];
        for (var i = 3; i >= 0; i--)
        {
            var band = Anchored("Fill" + i, level, Centre, new Vector2(BandCentreX, 0), new Vector2(BandWidth, LayerHeight), Top);
            fills[i] = Picture(band, null);
        }

        var rising = Anchored("RisingFill", level, Centre, new Vector2(-Lip.X, 0), new Vector2(2 * InnerHalfWidth + 4, 0), BottomPivot);
        var risingImage = Picture(rising, null);
        var risingWaveObj = Node("RisingWave", rising, new Vector2(0, -6), new Vector2(2 * InnerHalfWidth + 4, 40));
        var risingWave = risingWaveObj.AddComponent(new RawImage { Texture = _res.LoadPicture("Fx/wave"), RaycastTarget = false, UvRect = (0, 0, 0.5f, 1) });
        risingWaveObj.AddComponent(new ScrollScript { RawImage = risingWave, Speed = 0.8f });
        rising.SetActive(false);

        var waveHolder = Anchored("PouringWave", level, Centre, new Vector2(BandCentreX, 0), new Vector2(BandWidth, 0), Top);
        var waveObj = Anchored("Wave", waveHolder, Centre, new Vector2(0, -32), new Vector2(BandWidth, 40));
        var waveImage = waveObj.AddComponent(new RawImage { Texture = _res.LoadPicture("Fx/wave"), RaycastTarget = false });
        var pouringWave = waveHolder.AddComponent(new UvScript { RectTransform = waveHolder.RectTransform, Image = waveImage, UvRect = (0, 0, BandWidth / 256f, 1), UvSpeed = 1.2f });
        waveHolder.SetActive(false);

        Picture(Node("GlassFront", pourObj, glassAt, new Vector2(PictureWidth, PictureHeight)), _res.LoadPicture("Tubes/tube_front_" + skin));
        var lipMark = Node("LipMark", pourObj, Vector2.Zero, Vector2.Zero);

        var reverse = Node("Reverse", root, Vector2.Zero, Vector2.Zero);
        var stream = Node("Stream", reverse, Vector2.Zero, Vector2.Zero);
        var lineObj = Node("PouringLine", stream, new Vector2(8, 0), new Vector2(22, 300), Top);
        var line = Picture(lineObj, _res.LoadPicture("Fx/stream"));
        lineObj.SetActive(false);

        // A tap kept for later shows its turn over the tube at once.
        var kept = Node("Kept", root, new Vector2(0, (PictureHeight + 40) / 2 + 44), new Vector2(68, 68));
        Picture(kept, _res.LoadPicture("UI/circle"), KeptColour);
        var keptText = Label(Node("Turn", kept, new Vector2(0, 1), new Vector2(68, 68)), "1", 44, KeptInk);
        kept.SetActive(false);

        var controller = pourObj.AddComponent(new PourController
        {
            PourDegree = _pourDegree,
            HeightByDegree = _heightByDegree,
            Curves = _curves,
            EmptySpace = Headroom,
            FirstSpace = LayerHeight,
            Width = BandWidth,
            Fills = fills,
            EmptyFill = emptyImage,
            PouringWave = pouringWave,
            RotateBacks = [level.RectTransform],
            SyncSource = lipMark.Transform,
            SyncTarget = stream.Transform,
            RisingFill = risingImage,
            RisingWave = risingWave,
        });

        var view = root.AddComponent(new TubeView
        {
            PourController = controller,
            PouringLine = line,
            SelectButton = button,
            RotateTransform = rotate.Transform,
            ReverseRotate = reverse.Transform,
            OffsetPour = new Vector3(-100, 80, 0),
            Glass = glassBack.RectTransform,
            HitArea = hitArea.RectTransform,
            KeptMark = kept,
            KeptText = keptText,
        });
        shadow.AddComponent(new TubeShadow { Tube = view, Image = shadowImage });
        return view;
    }

    /// <summary>The pooled burst shown over a completed tube.</summary>
    public Prefab<DestroyAfter> Firework() => new("Firework", parent =>
    {
        var o = Node("Firework", parent, Vector2.Zero, Vector2.Zero);
        o.AddComponent(new FireworkBurst { SparkPicture = _res.LoadPicture("Fx/spark"), StarPicture = _res.LoadPicture("Fx/star"), Origin = new Vector2(0, MouthY) });
        return o.AddComponent(new DestroyAfter { Time = 1f });
    });
}
