using System.Numerics;
using R3;
using Vialora.Platform;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Tube;

/// <summary>
/// Draws one tube's liquid from its tilt <see cref="DegreeT"/>: the tilt angle, the level bands
/// (laid out downward from the mouth, kept level), the rising column of a tube being filled and
/// the wave on a pouring tube's surface.
/// </summary>
public sealed class PourController : Component
{
    public ReactiveProperty<float> DegreeT = new(0f);
    public float[] PourDegree = [0, 45, 60, 72, 82, 92];
    public float[] HeightByDegree = [115, 80, 60, 45, 40, 40];
    public bool UpdateTest;
    public float TestValue = 10;
    public float Last;
    public Curve[] Curves = [Curve.Linear(1, 0), Curve.Linear(1, 0), Curve.Linear(1, 0), Curve.Linear(1, 0), Curve.Linear(1, 0)];
    public float EmptySpace = 60;
    public float FirstSpace = 150;
    public float Width = 600;
    public Image[] Fills = [];
    public Image EmptyFill = null!;
    public UvScript PouringWave = null!;
    public float LastZ;
    public RectTransform[] RotateBacks = [];
    public Transform? SyncSource, SyncTarget;
    public Image RisingFill = null!;
    public RawImage RisingWave = null!;
    public bool PouringOn;

    private IDisposable? _degreeSubscription;

    public float Height => HeightByDegree[0];
    public float TotalHeight => FirstSpace + EmptySpace + 3 * Height;

    protected override void Start()
    {
        Setup();
        var rt = RisingFill.RectTransform;
        rt.AnchoredPosition = rt.AnchoredPosition with { Y = -TotalHeight };
        _degreeSubscription = DegreeT.Subscribe(_ => UpdateDegree());
    }

    protected override void Update()
    {
        if (!UpdateTest) return;
        DegreeT.Value = TestValue / 10f;
        UpdateDegree();
        Last = TestValue;
    }

    public void Setup() => DegreeT.Value = 0;

    private void UpdateDegree()
    {
        var value = DegreeT.Value;
        var c = Math.Clamp(value, 0f, 4f);
        var k = (int)MathF.Floor(c);
        var f = value > 5f ? 1f : value % 1f;
        LastZ = PourDegree[k] + (PourDegree[k + 1] - PourDegree[k]) * Math.Clamp(f, 0f, 1f);
        Transform.LocalRotationZ = -LastZ;
        var z = Transform.LocalRotationZ;
        foreach (var r in RotateBacks) r.LocalRotationZ = -z;
        if (SyncSource != null && SyncTarget != null) SyncTarget.Position = SyncSource.Position;
        UpdateFillWhenRotate(k, f);
        UpdatePouringWavePosition();
    }

    private void UpdateFillWhenRotate(int d, float t)
    {
        var ct = Math.Clamp(t, 0f, 1f);
        var h = HeightByDegree[d] + (HeightByDegree[d + 1] - HeightByDegree[d]) * ct;
        float y;
        if (d == 0)
        {
            EmptyFill.RectTransform.SizeDelta = new Vector2(Width, EmptySpace * (1 - ct));
            y = EmptySpace * (1 - ct);
        }
        else
        {
            EmptyFill.RectTransform.SizeDelta = Vector2.Zero;
            y = 0;
        }
        var n = Fills.Length;
        for (var index = n - 1; index >= 0; index--)
        {
            var p = n - 1 - index;
            float height;
            if (index == 0) height = 3 * h;
            else if (p < d - 1) height = 0;
            else if (p == d - 1) height = h * Curves[d].Evaluate(t);
            else height = h;
            var rt = Fills[index].RectTransform;
            rt.SizeDelta = new Vector2(Width, height);
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -y);
            y += height;
        }
    }

    public void UpdatePouringWavePosition()
    {
        Image? top = null;
        for (var i = Fills.Length - 1; i >= 0; i--)
        {
            if (!Fills[i].Enabled) continue;
            top = Fills[i];
            break;
        }
        if (top == null)
        {
            PouringWave.GameObject.SetActive(false);
            return;
        }
        var wave = PouringWave.RectTransform;
        wave.AnchoredPosition = new Vector2(wave.AnchoredPosition.X, top.RectTransform.AnchoredPosition.Y);
    }

    /// <summary>The tilt angle, in degrees, that a tilt step <paramref name="degreeT"/> gives.</summary>
    public float AngleAt(float degreeT)
    {
        var c = Math.Clamp(degreeT, 0f, 4f);
        var k = (int)MathF.Floor(c);
        var f = degreeT >= 5f ? 1f : Math.Clamp(degreeT - k, 0f, 1f);
        return PourDegree[k] + (PourDegree[k + 1] - PourDegree[k]) * f;
    }

    public void SetZ(float degree)
    {
        var idx = 0;
        for (var i = 0; i < PourDegree.Length; i++)
            if (PourDegree[i] < degree) idx = i;
        if (idx < PourDegree.Length - 2)
            DegreeT.Value = idx + (degree - PourDegree[idx]) / (PourDegree[idx + 1] - PourDegree[idx]);
        else
            DegreeT.Value = 5;
    }

    public void UpdateFill(float fillAmount)
    {
        if (fillAmount > 4) return;
        var height = fillAmount < 1 ? FirstSpace * fillAmount : FirstSpace + (fillAmount - 1) * Height;
        var rt = RisingFill.RectTransform;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, height);
        // The wave rides the top of the column; child positions do not follow a resized parent by themselves.
        var wave = RisingWave.Transform;
        wave.LocalPosition = wave.LocalPosition with { Y = height - 6 };
    }

    public void TestRisingFill(float fill)
    {
        var rt = RisingFill.RectTransform;
        rt.AnchoredPosition = rt.AnchoredPosition with { Y = -TotalHeight };
        UpdateFill(fill);
    }

    public void SetRisingFillColor(Color color)
    {
        RisingFill.Color = color;
        RisingWave.Color = color;
    }

    public void EnableRisingWave(bool enable, bool instant)
    {
        var tweens = Engine.Tweens;
        var wave = RisingWave.Transform;
        var fill = RisingFill.GameObject;
        if (enable)
        {
            if (fill.ActiveSelf) return;
            fill.SetActive(true);
            tweens.Kill(wave);
            if (instant) wave.LocalScale = Vector3.One;
            else
            {
                wave.LocalScale = new Vector3(1, 0, 1);
                tweens.ScaleY(wave, 1f, 0.25f);
            }
        }
        else
        {
            if (!fill.ActiveSelf) return;
            tweens.Kill(wave);
            if (instant) fill.SetActive(false);
            else
            {
                // Captured in this block only: a capture at method level costs a closure on every call, and pours call this each frame.
                var hide = fill;
                tweens.ScaleY(wave, 0f, 0.25f).OnComplete(() => hide.SetActive(false));
            }
        }
    }

    public void ShowPouringWave(Color color, float time)
    {
        PouringOn = true;
        var image = PouringWave.Image;
        image.Color = color;
        PouringWave.GameObject.SetActive(true);
        var rt = image.RectTransform;
        rt.AnchoredPosition = new Vector2(0, -32);
        Engine.Tweens.AnchorMoveY(rt, -8, time);
    }

    /// <summary>Recolours the pouring wave without moving it.</summary>
    public void SetPouringWaveColor(Color color) => PouringWave.Image.Color = color;

    public void HidePouringWave(float time)
    {
        PouringOn = false;
        PouringWave.GameObject.SetActive(true);
        var wave = PouringWave.GameObject;
        Engine.Tweens.AnchorMoveY(PouringWave.Image.RectTransform, -32, time).OnComplete(() => wave.SetActive(false));
    }
}
