using System.Numerics;
using Vialora.Platform;
using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;
using Vialora.Tube;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Ui;

public sealed partial class UiScene
{
    /// <summary>The praise of the win panel: the banner with its stars, its two animations, the confetti.</summary>
    public static WinPraise BuildPraise(SceneObject win, Engine engine, SceneObject next, IReadOnlyList<Color> confettiColors)
    {
        var res = engine.Resources;
        var praise = Node("Praise", win, new Vector2(540, 1180), new Vector2(900, 420));
        Picture(praise, res.LoadPicture("UI/plate"), Color.FromHex(0x4A3C96));
        var title = Node("Title", praise, new Vector2(0, 60), new Vector2(820, 140));
        Label(title, "AWESOME!", 110, Color.FromHex(0xFFD54F), shadow: true);
        Label(Node("Sub", praise, new Vector2(0, -70), new Vector2(820, 80)), "Level complete", 48, Color.White);
        var stars = new Transform[3];
        for (var i = 0; i < 3; i++)
        {
            var size = i == 1 ? 170 : 130;
            var star = Node("Star" + i, praise, new Vector2((i - 1) * 230, i == 1 ? 270 : 235), new Vector2(size, size));
            Picture(star, res.LoadPicture("UI/icon_star"), Color.FromHex(0xFFC107));
            star.Transform.LocalRotationZ = (i - 1) * -12;
            stars[i] = star.Transform;
        }

        var confetti = new FireworkBurst[4];
        for (var i = 0; i < confetti.Length; i++)
        {
            var o = Node("Confetti" + i, win, new Vector2(200 + 227 * i, 1150), Vector2.Zero);
            o.RectTransform.LocalScale = new Vector3(1.6f, 1.6f, 1);
            confetti[i] = o.AddComponent(new FireworkBurst { SparkPicture = res.LoadPicture("Fx/spark"), StarPicture = res.LoadPicture("Fx/star"), Origin = Vector2.Zero, Lifetime = 1.4f });
        }

        var animator = win.AddComponent<KeyframeAnimator>();
        animator.Add(Appear(praise.Transform, title.Transform, stars));
        animator.Add(Idle(praise.Transform, title.Transform, stars));
        return win.AddComponent(new WinPraise
        {
            NextBtn = next.Transform,
            Skele = animator,
            AnimDuration = 0.3f,
            AnimEase = Ease.OutBack,
            Confetti = confetti,
            ConfettiColors = [.. confettiColors],
        });
    }

    /// <summary>The banner pops in with a little overshoot and a turn, the title drops into place, the stars pop one by one.</summary>
    public static KeyframeClip Appear(Transform praise, Transform title, Transform[] stars)
    {
        var channels = new List<KeyframeChannel>
        {
            new(praise, ChannelKind.Scale, (0f, 0f, Ease.Linear), (0.32f, 1.12f, Ease.OutCubic), (0.46f, 0.95f, Ease.InOutSine), (0.58f, 1f, Ease.InOutSine)),
            new(praise, ChannelKind.Rotation, (0f, -10f, Ease.Linear), (0.32f, 3f, Ease.OutCubic), (0.58f, 0f, Ease.InOutSine)),
            new(title, ChannelKind.OffsetY, (0f, 60f, Ease.Linear), (0.2f, 60f, Ease.Linear), (0.5f, 0f, Ease.OutBack)),
            new(title, ChannelKind.Scale, (0f, 0.5f, Ease.Linear), (0.2f, 0.5f, Ease.Linear), (0.5f, 1f, Ease.OutBack)),
        };
        for (var i = 0; i < stars.Length; i++)
        {
            var at = 0.42f + i * 0.12f;
            channels.Add(new(stars[i], ChannelKind.Scale, (0f, 0f, Ease.Linear), (at, 0f, Ease.Linear), (at + 0.18f, 1.35f, Ease.OutCubic), (at + 0.32f, 1f, Ease.InOutSine)));
            channels.Add(new(stars[i], ChannelKind.Rotation, (0f, -80f, Ease.Linear), (at, -80f, Ease.Linear), (at + 0.32f, 0f, Ease.OutCubic)));
        }
        return new KeyframeClip("Appear", 0.9f, [.. channels]);
    }

    /// <summary>A slow breath of the banner and a sway of the stars, looping.</summary>
    public static KeyframeClip Idle(Transform praise, Transform title, Transform[] stars)
    {
        var channels = new List<KeyframeChannel>
        {
            new(praise, ChannelKind.Scale, (0f, 1f, Ease.Linear), (1.2f, 1.03f, Ease.InOutSine), (2.4f, 1f, Ease.InOutSine)),
            new(title, ChannelKind.OffsetY, (0f, 0f, Ease.Linear), (1.2f, 8f, Ease.InOutSine), (2.4f, 0f, Ease.InOutSine)),
        };
        for (var i = 0; i < stars.Length; i++)
        {
            var sway = i % 2 == 0 ? 7f : -7f;
            channels.Add(new(stars[i], ChannelKind.Rotation, (0f, 0f, Ease.Linear), (0.6f, sway, Ease.InOutSine), (1.8f, -sway, Ease.InOutSine), (2.4f, 0f, Ease.InOutSine)));
            channels.Add(new(stars[i], ChannelKind.Scale, (0f, 1f, Ease.Linear), (1.2f, 1.08f, Ease.InOutSine), (2.4f, 1f, Ease.InOutSine)));
        }
        return new KeyframeClip("Idle", 2.4f, [.. channels]);
    }
}
