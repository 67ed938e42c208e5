using System.Collections;
using System.Diagnostics;
using System.Numerics;
using R3;
using Vialora.Platform;
using Vialora.Platform.Resources;
using Vialora.Platform.Routines;
using Vialora.Platform.Scene;
using Vialora.Platform.Storage;
using Vialora.Platform.Tweening;
using Vialora.Platform.Ui;

namespace Vialora.Bench.Frames;

/// <summary>
/// The engine's frame step (Step and the interface pass, no drawing) on a busy synthetic scene:
/// 2,000 objects with images, per-frame components, 200 endless tweens, 100 routines and R3 subscriptions.
/// Usage: <c>engine [FRAMES]</c>, 10,000 measured frames by default after 2,000 of warm-up.
/// </summary>
public static class EngineFrameTiming
{
    private const int Objects = 2000;
    private const int TweenCount = 200;
    private const int RoutineCount = 100;
    private const int WarmUpFrames = 2000;
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], Measure.Inv) : 10_000;
        using var engine = new Engine(new MemoryStore(), new ResourceStore(AppContext.BaseDirectory));
        var scene = Build(engine);

        Measure.Header("engine frame: Engine.Step + RunGuiPass, headless");
        Console.WriteLine($"   scene: {scene.Objects} objects, {scene.Components} components ({scene.Updaters} with Update, " +
                          $"{scene.LateUpdaters} with LateUpdate, 1 with OnGUI), {engine.Tweens.Count} tweens, {engine.Routines.Count} routines, " +
                          "R3: EveryUpdate, a ReactiveProperty set every frame, a 0.25 s Interval");

        for (var i = 0; i < WarmUpFrames; i++) Frame(engine);

        var samples = new Samples(frames);
        var gen0 = GC.CollectionCount(0);
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var loopStart = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            var probe = Probe.Start();
            Frame(engine);
            probe.AddTo(samples);
        }
        var loopMs = Measure.Ms(loopStart, Stopwatch.GetTimestamp());
        var loopBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var collections = GC.CollectionCount(0) - gen0;

        samples.Print("frame");
        Console.WriteLine($"   whole loop: {Measure.F(loopMs / frames)} ms/frame, {Measure.F((double)loopBytes / frames, 2)} bytes/frame, " +
                          $"gen0 collections: {collections}");
        Console.WriteLine($"   still running after the loop: {engine.Tweens.Count} tweens, {engine.Routines.Count} routines; " +
                          $"R3 callbacks seen: {scene.Ticks.Count}");
        Console.WriteLine($"   load average after: {Measure.LoadAverage()}");
        var ok = engine.Tweens.Count == TweenCount && engine.Routines.Count == RoutineCount;
        if (!ok) Console.WriteLine("   ERROR: tweens or routines stopped during the run");
        return ok ? 0 : 1;
    }

    private static void Frame(Engine engine)
    {
        engine.Step(Dt);
        engine.RunGuiPass();
    }

    private sealed class Ticks
    {
        public long Count;
    }

    private sealed record Scene(int Objects, int Components, int Updaters, int LateUpdaters, Ticks Ticks);

    private static Scene Build(Engine engine)
    {
        var ticks = new Ticks();
        var canvas = new SceneObject(engine, "Canvas");
        canvas.RectTransform.SizeDelta = new Vector2(Canvas.Width, Canvas.Height);
        var objects = 1;
        var components = 0;
        var updaters = 0;
        var lates = 0;
        var all = new List<SceneObject>(Objects);

        // Groups of 50 under 40 panels, some panels with a grid layout that runs each frame.
        const int perGroup = 50;
        SceneObject? group = null;
        var colour = new ReactiveProperty<float>(0f);
        for (var i = 0; objects < Objects; i++)
        {
            if (i % perGroup == 0)
            {
                group = new SceneObject("Group" + i / perGroup, canvas);
                group.RectTransform.SizeDelta = new Vector2(1000, 400);
                group.AddComponent(new Image { Color = new Color(0.1f, 0.1f, 0.1f, 0.5f) });
                components++;
                if (i / perGroup % 4 == 0)
                {
                    group.AddComponent(new GridLayoutGroup { CellSize = new Vector2(40, 40), ConstraintCount = 10 });
                    components++;
                    lates++;
                }
                objects++;
                all.Add(group);
                if (objects >= Objects) break;
            }
            var o = new SceneObject("Item" + i, group!);
            o.RectTransform.SizeDelta = new Vector2(40, 40);
            o.AddComponent(new Image { Color = Color.White });
            components++;
            if (i % 3 == 0)
            {
                o.AddComponent(new Spin { Speed = 30 + i % 90 });
                components++;
                updaters++;
            }
            if (i % 5 == 0)
            {
                o.AddComponent(new Follow { Source = group!.Transform });
                components++;
                lates++;
            }
            if (i % 7 == 0)
            {
                o.AddComponent(new Pulse { Value = colour });
                components++;
                updaters++;
            }
            if (i % 11 == 0)
            {
                o.AddComponent(new Text { Value = "+1" });
                components++;
            }
            objects++;
            all.Add(o);
        }
        canvas.AddComponent(new GuiCounter { Ticks = ticks });
        components++;

        var tweens = engine.Tweens;
        for (var i = 0; i < TweenCount; i++)
        {
            var o = all[(i * 9 + 3) % all.Count];
            var t = (i % 4) switch
            {
                0 => tweens.Scale(o.Transform, 1.2f, 0.4f + i % 7 * 0.05f),
                1 => tweens.LocalMove(o.Transform, new Vector3(i % 40, i % 30, 0), 0.6f),
                2 => tweens.Fade(o.GetComponent<Image>()!, 0.2f, 0.5f),
                _ => Value(tweens, o.GetComponent<Image>()!),
            };
            t.SetLoops(-1, LoopType.Yoyo).SetEase((Ease)(i % 6));
        }

        var routines = engine.Routines;
        for (var i = 0; i < RoutineCount; i++)
            routines.Start(i % 2 == 0 ? EveryFrame(all[i * 13 % all.Count].Transform) : Waiting(new WaitForSeconds(0.05f + i % 10 * 0.02f), ticks));

        // R3 on the engine's frame provider and time provider, as the game's observables run.
        Observable.EveryUpdate(engine.FrameProvider).Subscribe(ticks, static (_, t) => t.Count++);
        colour.Subscribe(ticks, static (v, t) => { if (v > 2f) t.Count++; });
        Observable.Interval(TimeSpan.FromSeconds(0.25), engine.TimeProvider).Subscribe(ticks, static (_, t) => t.Count++);

        return new Scene(objects, components, updaters, lates, ticks);
    }

    private static Tween Value(TweenRunner tweens, Image image) =>
        tweens.Value(0f, 1f, 0.7f, v => image.FillAmount = v, image);

    private static IEnumerator EveryFrame(Transform tf)
    {
        var angle = 0f;
        while (true)
        {
            angle += 1f;
            tf.LocalRotationZ = angle;
            yield return null;
        }
    }

    private static IEnumerator Waiting(WaitForSeconds wait, Ticks ticks)
    {
        // The wait object is made once, as game code keeps its waits in fields.
        while (true)
        {
            ticks.Count++;
            yield return wait;
        }
    }

    private sealed class Spin : Component
    {
        public float Speed;

        protected internal override void Update() => Transform.LocalRotationZ += Speed * Engine.Clock.DeltaTime;
    }

    private sealed class Follow : Component
    {
        public Transform Source = null!;

        protected internal override void LateUpdate()
        {
            var p = Source.Position;
            Transform.LocalScale = new Vector3(1 + MathF.Sin(p.X) * 0.01f, 1, 1);
        }
    }

    private sealed class Pulse : Component
    {
        public ReactiveProperty<float> Value = null!;

        protected internal override void Update() => Value.Value = (float)(Engine.Clock.Time % 3.0);
    }

    private sealed class GuiCounter : Component
    {
        public Ticks Ticks = null!;

        protected internal override void OnGUI() => Ticks.Count++;
    }
}
