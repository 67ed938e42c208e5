using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;

namespace Vialora.BallSort;

/// <summary>
/// The tube's animator: integer parameters by name. When "isPour" goes up, the tube gives a short nod as its
/// balls leave. Main thread only; the nod runs on the game clock.
/// </summary>
public sealed class TubeAnimator : Component
{
    private readonly Dictionary<string, int> _parameters = new(StringComparer.Ordinal);

    /// <summary>What nods; the tube's lifting part.</summary>
    public Transform? Body;

    /// <summary>Times "isPour" went from 0 to 1.</summary>
    public int Pours { get; private set; }

    public int GetInteger(string name) => _parameters.GetValueOrDefault(name);

    public void SetInteger(string name, int value)
    {
        var old = GetInteger(name);
        _parameters[name] = value;
        if (name == "isPour" && old == 0 && value != 0) Nod();
    }

    private void Nod()
    {
        Pours++;
        if (Body is not { } body) return;
        var tweens = GameObject.Engine.Tweens;
        tweens.Kill(this);
        body.LocalRotationZ = 0;
        tweens.Value(0f, 1f, 0.28f, t => body.LocalRotationZ = 7f * MathF.Sin(t * MathF.PI), target: this).SetEase(Ease.OutQuad)
            .OnComplete(() => body.LocalRotationZ = 0);
    }

    protected override void OnDisable()
    {
        GameObject.Engine.Tweens.Kill(this);
        if (Body != null) Body.LocalRotationZ = 0;
    }
}
