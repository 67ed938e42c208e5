using System.Numerics;
using Vialora.Platform.Resources;
using Vialora.Platform.Scene;
using Vialora.Platform.Storage;
using Vialora.Platform.Ui;
using Vialora.Play;
using Vialora.Tube;

namespace Vialora.Desktop;

/// <summary>
/// Colour symbols: with the stored setting "symbols" on, each liquid layer carries a small shape of its colour
/// (twelve shapes), for players who tell colours apart poorly. Off by default. Main thread only.
/// </summary>
public sealed class ColourSymbols : Component
{
    public const string PrefKey = "symbols";
    public const int Shapes = 12;
    private const float Size = 64f;
    // Thinner than this, a band (tilting, draining) has no room for its shape.
    private const float MinBand = 48f;
    // The bottom band is drawn three layers tall so that it fills the round end; its own layer is its top third.
    private const int BottomBandLayers = 3;

    /// <summary>The shapes, 1 to 12; a missing picture shows no mark.</summary>
    public Picture?[] Pictures = [];

    private readonly Dictionary<TubeView, Image[]> _marks = new();

    public bool On => IsOn(Engine.Store);

    public void Toggle() => Switch(Engine.Store);

    /// <summary>The stored setting, for the settings popup's switch and the dump.</summary>
    public static bool IsOn(IKeyValueStore store) => store.GetInt(PrefKey) != 0;

    /// <summary>Turns the symbols on or off; they follow from the next frame.</summary>
    public static void Switch(IKeyValueStore store) => store.SetInt(PrefKey, IsOn(store) ? 0 : 1);

    /// <summary>The shape of colour <paramref name="id"/>, 1 to 12; ids past twelve repeat the shapes.</summary>
    public static int ShapeOf(int id) => ((id - 1) % Shapes + Shapes) % Shapes + 1;

    private Picture? PictureOf(int id)
    {
        var k = ShapeOf(id) - 1;
        return k < Pictures.Length ? Pictures[k] : null;
    }

    protected override void LateUpdate()
    {
        if (Engine.Parts.Get<GameController>() is not { } gc) return;
        var on = On;
        if (!on && _marks.Count == 0) return;
        foreach (var tube in gc.ActiveTubes)
        {
            if (!_marks.TryGetValue(tube, out var marks))
            {
                if (!on) continue;
                marks = Attach(tube);
            }
            var fills = tube.PourController.Fills;
            var axis = on ? Axis.Of(tube) : default;
            for (var i = 0; i < marks.Length; i++)
            {
                var band = fills[i];
                var picture = on && i < tube.Waters.Count ? PictureOf(tube.Waters[i]) : null;
                var layer = band.RectTransform.SizeDelta.Y / (i == 0 ? BottomBandLayers : 1);
                // A band an undo is still filling or draining shows part of itself; its mark waits for the whole.
                var whole = band.FillMethod == FillMethod.None || band.FillAmount >= 1f;
                var show = picture != null && band.Enabled && whole && layer >= MinBand;
                if (marks[i].Enabled != show) marks[i].Enabled = show;
                if (!show) continue;
                marks[i].Sprite = picture;
                // Bands hang from their top edge: the mark sits in the middle of the layer's own part, on the glass's axis.
                var at = band.RectTransform.LocalPosition;
                var y = at.Y - layer / 2;
                marks[i].RectTransform.AnchoredPosition = new Vector2(axis.XAt(y) - at.X, -layer / 2);
            }
        }
    }

    // The tube's axis in the level frame the bands lie in; it leans while the glass tilts and the bands stay level.
    private readonly record struct Axis(Vector2 A, Vector2 B)
    {
        public static Axis Of(TubeView tube)
        {
            var pour = tube.PourController.Transform;
            var level = tube.PourController.Fills[0].RectTransform.Parent!;
            Vector2 In(float y) => level.InverseTransformPoint(pour.TransformPoint(new Vector2(-TubeGeometry.Lip.X, y)));
            return new Axis(In(0), In(-100));
        }

        public float XAt(float y) => MathF.Abs(B.Y - A.Y) < 1e-3f ? A.X : A.X + (y - A.Y) * (B.X - A.X) / (B.Y - A.Y);
    }

    // The marks hang from the views' own bands, so they move, tilt and clip with the liquid.
    private Image[] Attach(TubeView tube)
    {
        var fills = tube.PourController.Fills;
        var marks = new Image[fills.Length];
        for (var i = 0; i < fills.Length; i++)
        {
            var o = new SceneObject("Symbol", fills[i].GameObject);
            var rt = o.RectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.SizeDelta = new Vector2(Size, Size);
            marks[i] = o.AddComponent(new Image { RaycastTarget = false, Enabled = false });
        }
        _marks[tube] = marks;
        return marks;
    }
}
