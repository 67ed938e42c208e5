using System.Numerics;
using Vialora.Platform.Audio;
using Vialora.Platform.Device;
using Vialora.Platform.Gui;
using Vialora.Platform.Input;
using Vialora.Platform.Logging;
using Vialora.Platform.Resources;
using Vialora.Platform.Routines;
using Vialora.Platform.Scene;
using Vialora.Platform.Services;
using Vialora.Platform.Storage;
using Vialora.Platform.Timing;
using Vialora.Platform.Tweening;
using Vialora.Platform.Ui;

namespace Vialora.Platform;

/// <summary>
/// One running game: the scene, its clocks and services, its log and settings, and the frame step. Nothing of it is
/// process-wide, so engines can live side by side; everything in one runs on the thread that calls <see cref="Step"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly GameClockSource _clock = new();
    private bool _disposed;

    public Engine(IKeyValueStore store, ResourceStore resources, IAudioDevice? audio = null, Logger? logger = null, GameServices? services = null)
    {
        Logger = logger ?? new Logger();
        Logger.SetClock(() => _clock.Clock.UnscaledTime);
        Store = store;
        Resources = resources;
        resources.Log = Logger;
        Audio = audio ?? new SilentAudioDevice();
        MainThread = new MainThreadQueue(Logger);
        Gui = new ImmediateGui(Logger);
        Tweens = new TweenRunner(_clock, Logger);
        Routines = new RoutineRunner(_clock, Logger);
        FrameProvider = new EngineFrameProvider(_clock, Logger);
        TimeProvider = new EngineTimeProvider(() => _clock.Clock.Time, Logger);
        UnscaledTimeProvider = new EngineTimeProvider(() => _clock.Clock.UnscaledTime, Logger);
        Services = services ?? new GameServices();
        Services.Attach(this);
        Pointer = new PointerRouter(this);
    }

    public GameClock Clock => _clock.Clock;
    public Logger Logger { get; }
    public IKeyValueStore Store { get; }
    public ResourceStore Resources { get; }
    public IAudioDevice Audio { get; }
    /// <summary>The outside services the host built for this game.</summary>
    public GameServices Services { get; }
    /// <summary>The single-instance parts of this game, by type.</summary>
    public EngineParts Parts { get; } = new();
    public IDevice Device => Services.Device;

    /// <summary>Writers of the state dump's sections, one or more per subsystem, in the order they were added.</summary>
    public List<IStateSection> StateSections { get; } = new();
    public InputState Input { get; } = new();
    /// <summary>The immediate-mode interface pass (the developer tools); see <see cref="RunGuiPass"/>.</summary>
    public ImmediateGui Gui { get; }
    public TweenRunner Tweens { get; }
    public RoutineRunner Routines { get; }
    public MainThreadQueue MainThread { get; }
    public EngineFrameProvider FrameProvider { get; }
    /// <summary>Timers on the game clock, delivered on the main thread.</summary>
    public EngineTimeProvider TimeProvider { get; }
    /// <summary>Timers on the unscaled clock, delivered on the main thread.</summary>
    public EngineTimeProvider UnscaledTimeProvider { get; }
    public ScreenInfo Screen { get; } = new();
    public List<SceneObject> Roots { get; } = new();
    internal Lifecycle Lifecycle { get; } = new();
    internal PointerRouter Pointer { get; }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds: input, timers, updates, routines, tweens, layout, store commit.</summary>
    public void Step(float unscaledDelta)
    {
        _clock.Clock.Advance(unscaledDelta);
        if (Input.HasPending) LastInputTime = _clock.Clock.UnscaledTime;
        Input.BeginFrame();
        // Presses are judged on the frame the player saw when making them: before this frame's deliveries and
        // timers move anything (a banner arriving lifts the bar under the pointer).
        while (Input.PendingPointer.TryDequeue(out var pointer))
        {
            // A press on a tool window is the window's, never the board's; a release there ends a hold, clicking nothing.
            var screen = Screen.CanvasToScreen(new Vector2(pointer.X, pointer.Y));
            if (Gui.Covers(screen))
            {
                if (pointer.Down && !pointer.FromPointer) Gui.Click(screen);
                if (pointer.Down) continue;
                pointer = pointer with { X = float.NegativeInfinity, Y = float.NegativeInfinity };
            }
            Pointer.Handle(pointer);
        }
        MainThread.Drain();
        Services.Tick();
        UnscaledTimeProvider.Fire();
        TimeProvider.Fire();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();
        FrameProvider.Run();
        Routines.StepFrame();
        Tweens.Step();
        Lifecycle.RunStarts();
        Lifecycle.RunLateUpdate();
        Routines.StepEndOfFrame();
        Audio.Update(_clock.Clock.UnscaledTime);
        if (_deferCommit) _deferCommit = false;
        else CommitStore();
    }

    private bool _redraw;
    private bool _deferCommit;

    /// <summary>
    /// Unscaled time of the last step that took a press, a release, a key or typed text: what stands still once the
    /// player leaves the game moves again from here. Negative infinity before any.
    /// </summary>
    public double LastInputTime { get; private set; } = double.NegativeInfinity;

    /// <summary>
    /// Unscaled seconds until the engine's own schedulers have something to do: a timer, a delayed call or a
    /// routine's wait coming due. 0 while anything runs every frame (a tween moving, a routine yielding a frame,
    /// a frame subscription, a posted callback); infinite when nothing at all is scheduled. A host whose scene
    /// stands still may skip steps until then, and still fires everything at its time. Main thread.
    /// </summary>
    public double SecondsUntilDue()
    {
        if (!MainThread.IsEmpty || FrameProvider.Busy) return 0;
        var clock = _clock.Clock;
        var next = Math.Min(Tweens.SecondsUntilDue(clock.TimeScale), Routines.SecondsUntilDue());
        if (next <= 0) return 0;
        next = Math.Min(next, UnscaledTimeProvider.SecondsUntilDue());
        var scaled = TimeProvider.SecondsUntilDue();
        if (clock.TimeScale > 0) next = Math.Min(next, scaled / clock.TimeScale);
        return next;
    }

    /// <summary>
    /// The next <see cref="Step"/> keeps its writes for <see cref="CommitDeferred"/>. For the very first frame
    /// only: nothing in it can come from the player, who has not seen a frame yet, so its durable commit (a disk
    /// flush) may wait until that frame is on screen. Main thread.
    /// </summary>
    public void DeferNextCommit() => _deferCommit = true;

    /// <summary>Commits what a step left under <see cref="DeferNextCommit"/>. Main thread.</summary>
    public void CommitDeferred() => CommitStore();

    /// <summary>
    /// Asks the window to draw the next frame even though the scene looks unchanged: for what is shown outside the
    /// scene (an overlay). The window skips drawing frames whose scene draws the same pixels as the last one shown,
    /// so nothing that changes the scene needs to call this. Main thread.
    /// </summary>
    public void RequestRedraw() => _redraw = true;

    /// <summary>Whether a redraw was asked for since the last call; the window host takes it once a frame.</summary>
    public bool TakeRedrawRequest()
    {
        var r = _redraw;
        _redraw = false;
        return r;
    }


    /// <summary>
    /// The immediate-mode interface pass, once per frame after <see cref="Step"/>: an ImGui frame in which the
    /// components' OnGUI hooks run. While no component wants it (<see cref="Component.WantsGui"/>) no ImGui frame is
    /// built at all, so hidden tools cost nothing.
    /// </summary>
    public void RunGuiPass()
    {
        if (!Lifecycle.AnyWantsGui())
        {
            Gui.Skip(Input);
            return;
        }
        if (!Gui.BeginFrame(Screen, Clock.UnscaledDeltaTime, Input))
        {
            // ImGui could not be loaded here: the tools stay unseen and their input is dropped.
            Gui.Skip(Input);
            return;
        }
        try { Lifecycle.RunGui(); }
        finally { Gui.EndFrame(Input); }
    }

    private void CommitStore()
    {
        try { Store.Commit(); }
        catch (Exception e) { Logger.Exception(e); }
    }

    /// <summary>The topmost active raycast graphic at a world point, or null.</summary>
    public Graphic? HitTest(Vector2 world)
    {
        Graphic? hit = null;
        for (var i = 0; i < Roots.Count; i++) HitVisit(Roots[i], world, ref hit);
        return hit;
    }

    private static void HitVisit(SceneObject o, Vector2 world, ref Graphic? hit)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && o.Transform is RectTransform rt && rt.ContainsWorldPoint(world))
                hit = g;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) HitVisit(children[i], world, ref hit);
    }

    /// <summary>
    /// A tap at a world point that acts at once: the topmost raycast graphic takes it; its nearest button, if any, is
    /// pressed. Players' presses and releases go through <see cref="InputState"/> instead.
    /// </summary>
    public bool TapAt(Vector2 world) => ButtonAt(world) is { } b && b.Press();

    /// <summary>The nearest button of the topmost raycast graphic at a world point, if any.</summary>
    internal Button? ButtonAt(Vector2 world)
    {
        var hit = HitTest(world)?.GameObject;
        return hit is { InInertControls: true } ? null : hit?.GetComponentInParent<Button>();
    }

    /// <summary>Every active button in drawing order.</summary>
    public List<Button> ActiveButtons()
    {
        var list = new List<Button>();
        foreach (var r in Roots) r.GetComponentsInChildren(list);
        list.RemoveAll(b => !b.IsActiveAndEnabled);
        return list;
    }

    public void NotifyPause(bool paused) => Lifecycle.Broadcast(Roots, c => c.OnApplicationPause(paused));

    /// <summary>The player closes the game: quit hooks run, the store is committed, then the services' quit (the last delivery).</summary>
    public void Quit()
    {
        Lifecycle.Broadcast(Roots, static c => c.OnApplicationQuit());
        CommitStore();
        Services.Quit();
        CommitStore();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Tweens.KillAll();
        Routines.StopAll();
        Services.Dispose();
        try { Store.Dispose(); }
        catch (Exception e) { Logger.Exception(e); }
        Audio.Dispose();
        Gui.Dispose();
        Logger.Dispose();
    }
}
