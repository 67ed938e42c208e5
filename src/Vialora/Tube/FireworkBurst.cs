using System.Numerics;
using Vialora.Platform;
using Vialora.Platform.Resources;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Tube;

/// <summary>Sparks in the tube's colour that burst from the mouth of a completed tube and fall away.</summary>
public sealed class FireworkBurst : Component
{
    private const int Sparks = 18;
    private readonly Image[] _sparks = new Image[Sparks];
    private readonly Vector2[] _velocity = new Vector2[Sparks];
    private readonly float[] _spin = new float[Sparks];
    private float _age;
    private SparkRandom _random = new(0x9E3779B9);

    public Picture? SparkPicture;
    public Picture? StarPicture;
    public float Lifetime = 0.9f;
    /// <summary>Where the sparks start, in the effect's space (the tube's mouth).</summary>
    public Vector2 Origin = new(0, 250);

    protected override void Awake()
    {
        for (var i = 0; i < Sparks; i++)
        {
            var o = new SceneObject("Spark", GameObject);
            o.RectTransform.SizeDelta = new Vector2(40, 40);
            var img = o.AddComponent<Image>();
            img.Sprite = i % 3 == 0 ? StarPicture : SparkPicture;
            img.RaycastTarget = false;
            _sparks[i] = img;
        }
    }

    private float Next() => _random.Next();

    public void Burst(Color color)
    {
        _age = 0;
        for (var i = 0; i < Sparks; i++)
        {
            var angle = MathF.PI * (0.1f + 0.8f * (i + Next()) / Sparks);
            var speed = 500f + 500f * Next();
            _velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            _spin[i] = (Next() - 0.5f) * 720f;
            var s = _sparks[i];
            var light = Color.Lerp(color, Color.White, 0.35f * Next());
            s.Color = light;
            s.Transform.LocalPosition = new Vector3(Origin, 0);
            var size = 0.6f + 0.8f * Next();
            s.Transform.LocalScale = new Vector3(size, size, 1);
        }
    }

    protected override void Update()
    {
        var dt = Engine.Clock.DeltaTime;
        _age += dt;
        var life = Math.Clamp(_age / Lifetime, 0f, 1f);
        for (var i = 0; i < Sparks; i++)
        {
            _velocity[i].Y -= 1400f * dt;
            _velocity[i] *= 1f - 1.5f * dt;
            var s = _sparks[i];
            var p = s.Transform.LocalPosition;
            s.Transform.LocalPosition = p + new Vector3(_velocity[i] * dt, 0);
            s.Transform.LocalRotationZ += _spin[i] * dt;
            s.Color = s.Color.WithAlpha(1f - life * life);
        }
    }
}
