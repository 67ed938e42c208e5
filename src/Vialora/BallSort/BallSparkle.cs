using System.Collections;
using System.Numerics;
using Vialora.Platform.Resources;
using Vialora.Platform.Routines;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Tube;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.BallSort;

/// <summary>
/// A tube's particle effect: while active, sparks in the tube's colour burst from its mouth and then keep
/// rising and fading. Stepped by a routine on the game clock, so it runs only while it is on.
/// </summary>
public sealed class BallSparkle : Component
{
    private const int Count = 22;
    private readonly Image[] _sparks = new Image[Count];
    private readonly Vector2[] _velocity = new Vector2[Count];
    private readonly float[] _age = new float[Count];
    private readonly float[] _life = new float[Count];
    private readonly bool[] _gentle = new bool[Count];
    private RoutineHandle? _run;
    private SparkRandom _random = new(0x2545F491);
    private Image _glow = null!;
    private float _glowAge = 10f;
    private float _wait;

    public Picture? SparkPicture;
    public Picture? StarPicture;
    /// <summary>Where sparks start, in the effect's space (the tube's mouth).</summary>
    public Vector2 Origin;
    public Color Colour = Color.White;

    protected override void Awake()
    {
        var glow = new SceneObject("Glow", GameObject);
        glow.RectTransform.SizeDelta = new Vector2(420, 420);
        glow.Transform.LocalPosition = new Vector3(Origin, 0);
        _glow = glow.AddComponent(new Image { Sprite = SparkPicture, RaycastTarget = false, Color = Color.Clear });
        for (var i = 0; i < Count; i++)
        {
            var o = new SceneObject("Spark", GameObject);
            o.RectTransform.SizeDelta = new Vector2(84, 84);
            _sparks[i] = o.AddComponent(new Image { Sprite = i % 3 == 0 ? StarPicture : SparkPicture, RaycastTarget = false });
        }
    }

    /// <summary>
    /// Switches the effect on in <paramref name="colour"/>; the burst comes after <paramref name="delay"/> seconds
    /// (the last ball landing).
    /// </summary>
    public void Play(Color colour, float delay = 0f)
    {
        Colour = colour;
        _wait = delay;
        if (GameObject.ActiveSelf) Hold();
        else GameObject.SetActive(true);
    }

    // Everything hidden until the wait is over (nothing to hide before the first activation).
    private void Hold()
    {
        if (_glow == null) return;
        _glowAge = 10f;
        _glow.Color = Color.Clear;
        for (var i = 0; i < Count; i++)
        {
            _sparks[i].Color = Color.Clear;
            _age[i] = 0f;
            _life[i] = float.MaxValue;
        }
    }

    protected override void OnEnable()
    {
        if (_wait > 0f) Hold();
        else Burst();
        _run?.Dispose();
        _run = GameObject.Engine.Routines.Start(Run());
    }

    protected override void OnDisable()
    {
        _run?.Dispose();
        _run = null;
    }

    private float Next() => _random.Next();

    private void Burst()
    {
        if (_glow == null) return;
        _glowAge = 0f;
        for (var i = 0; i < Count; i++) Spawn(i, burst: true);
    }

    private void Spawn(int i, bool burst)
    {
        var angle = MathF.PI * (0.12f + 0.76f * Next());
        var speed = burst ? 500f + 700f * Next() : 120f + 160f * Next();
        _velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
        _age[i] = burst ? 0f : -0.6f * Next();
        _life[i] = burst ? 0.7f + 0.4f * Next() : 0.9f + 0.6f * Next();
        _gentle[i] = !burst;
        var s = _sparks[i];
        s.Color = Color.Lerp(Colour, Color.White, 0.45f * Next()).WithAlpha(burst ? 1f : 0f);
        if (burst) s.Transform.LocalRotationZ = 360f * Next();
        s.Transform.LocalPosition = new Vector3(Origin + new Vector2((Next() - 0.5f) * 60f, 0), 0);
        var size = 0.5f + 0.8f * Next();
        s.Transform.LocalScale = new Vector3(size, size, 1);
    }

    private IEnumerator Run()
    {
        var clock = GameObject.Engine.Clock;
        while (true)
        {
            yield return null;
            var dt = clock.DeltaTime;
            if (_wait > 0f)
            {
                _wait -= dt;
                if (_wait > 0f) continue;
                Burst();
                continue;
            }
            // A soft flash in the tube's colour opens each burst.
            _glowAge += dt;
            var g = Math.Clamp(_glowAge / 0.6f, 0f, 1f);
            _glow.Color = Color.Lerp(Colour, Color.White, 0.35f).WithAlpha(1f - g * g);
            var gs = 0.5f + 0.9f * MathF.Sqrt(g);
            _glow.Transform.LocalScale = new Vector3(gs, gs, 1);
            for (var i = 0; i < Count; i++)
            {
                _age[i] += dt;
                var s = _sparks[i];
                if (_age[i] < 0f) continue;
                if (_age[i] >= _life[i])
                {
                    // After the burst the effect keeps a gentle rise of sparks for as long as it is on.
                    Spawn(i, burst: false);
                    continue;
                }
                _velocity[i].Y -= 600f * dt;
                _velocity[i] *= 1f - 1.2f * dt;
                s.Transform.LocalPosition += new Vector3(_velocity[i] * dt, 0);
                s.Transform.LocalRotationZ += 240f * dt;
                var k = _age[i] / _life[i];
                // Burst sparks start bright; the gentle ones fade in.
                var fadeIn = _gentle[i] && k < 0.15f ? k / 0.15f : 1f;
                s.Color = s.Color.WithAlpha(fadeIn * (1f - k * k));
            }
        }
    }
}
