using System.Collections;
using R3;
using Vialora.Platform.Logging;
using Vialora.Platform.Resources;
using Vialora.Platform.Scene;
using Vialora.Platform.Storage;
using Vialora.Platform.Timing;
using Vialora.Platform.Ui;

namespace Vialora.Platform.Tests.Engine;

/// <summary>
/// Two engines alive at once: what one of them logs, stores or times stays its own. The first engine made is the one
/// acted on, so nothing can pass by going to the newest engine.
/// </summary>
public sealed class SideBySideEngineTests
{
    /// <summary>Fails, logs or stores in the hook a case asks for.</summary>
    private sealed class Probe : Component
    {
        public Action<Probe>? OnAwake;
        public Action<Probe>? OnUpdate;

        protected override void Awake() => OnAwake?.Invoke(this);
        protected override void Update() => OnUpdate?.Invoke(this);
    }

    // What a case does on the first engine; the message each case leaves in that engine's log, of the given type.
    public static TheoryData<string, LogType, string> Failures => new()
    {
        { "component hook", LogType.Exception, "hook failed" },
        { "tween", LogType.Exception, "tween failed" },
        { "routine", LogType.Exception, "routine failed" },
        { "posted callback", LogType.Exception, "post failed" },
        { "timer callback", LogType.Exception, "timer failed" },
        { "frame subscription", LogType.Exception, "frame failed" },
        { "button listener", LogType.Exception, "click failed" },
        { "missing picture", LogType.Warning, "picture nowhere/none not found" },
        { "component warning", LogType.Warning, "from the component" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void WhatAnEngineLogsGoesToItsOwnLoggerOnly(string kind, LogType type, string expected)
    {
        using var first = new EngineFixture();
        using var second = new EngineFixture();
        var engine = first.Engine;
        var root = new SceneObject(engine, "root");
        switch (kind)
        {
            case "component hook":
                root.AddComponent(new Probe { OnUpdate = static p => { p.Enabled = false; throw new InvalidOperationException("hook failed"); } });
                break;
            case "tween":
                engine.Tweens.DelayedCall(0.01f, static () => throw new InvalidOperationException("tween failed"));
                break;
            case "routine":
                engine.Routines.Start(Failing());
                break;
            case "posted callback":
                engine.MainThread.Post(static () => throw new InvalidOperationException("post failed"));
                break;
            case "timer callback":
                Observable.Timer(TimeSpan.FromSeconds(0.01), engine.TimeProvider)
                    .Subscribe(engine.Logger, static _ => throw new InvalidOperationException("timer failed"));
                break;
            case "frame subscription":
                Observable.TimerFrame(1, engine.FrameProvider)
                    .Subscribe(engine.Logger, static _ => throw new InvalidOperationException("frame failed"));
                break;
            case "button listener":
                var button = root.AddComponent(new Button());
                button.OnClick.AddListener(static () => throw new InvalidOperationException("click failed"));
                button.Press();
                break;
            case "missing picture":
                engine.Resources.LoadPicture("nowhere/none");
                break;
            case "component warning":
                root.AddComponent(new Probe { OnAwake = static p => p.Engine.Logger.Warning("from the component") });
                break;
        }
        first.Frames(3);
        second.Frames(3);
        Assert.Contains(expected, Assert.Single(first.Messages(type)));
        Assert.Empty(second.Logger.Snapshot());
    }

    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("routine failed");
    }

    [Fact]
    public void AnErrorCarriesTheStackOfTheComponentThatLoggedIt()
    {
        using var first = new EngineFixture();
        using var second = new EngineFixture();
        new SceneObject(first.Engine, "root").AddComponent(new Probe { OnAwake = static p => p.Engine.Logger.Error("went wrong") });
        var entry = Assert.Single(first.Logger.Snapshot());
        Assert.Equal((LogType.Error, "went wrong"), (entry.Type, entry.Message));
        // The first frame is the caller's (here the hook's lambda), not the logger's own.
        var top = entry.Stack.Split('\n')[0];
        Assert.DoesNotContain("Logging.Logger", top);
        Assert.Contains(nameof(AnErrorCarriesTheStackOfTheComponentThatLoggedIt), top);
        Assert.Empty(second.Logger.Snapshot());
    }

    [Fact]
    public void EachEngineWritesItsOwnStore()
    {
        using var first = new EngineFixture();
        using var second = new EngineFixture();
        new SceneObject(first.Engine, "a").AddComponent(new Probe { OnAwake = static p => p.Engine.Store.SetInt("sound", 1) });
        new SceneObject(second.Engine, "b").AddComponent(new Probe { OnAwake = static p => p.Engine.Store.SetString("name", "second") });
        Assert.Equal((1, false), (first.Engine.Store.GetInt("sound"), first.Engine.Store.HasKey("name")));
        Assert.Equal(("second", false), (second.Engine.Store.GetString("name"), second.Engine.Store.HasKey("sound")));
    }

    [Fact]
    public void AStoreHandedOnToANewEngineWarnsInThatEnginesLog()
    {
        var store = new MemoryStore();
        store.Outbox.Cap = 1;
        var firstLog = new Logger();
        var secondLog = new Logger();
        using (var first = new Platform.Engine(store, new ResourceStore(Path.GetTempPath()), null, firstLog))
            first.Services.Social.Log("before", []);
        // The restart of a game: the same store, a new engine.
        using var second = new Platform.Engine(store, new ResourceStore(Path.GetTempPath()), null, secondLog);
        second.Services.Social.Log("after", []);
        second.Services.Social.Log("again", []);
        Assert.Empty(firstLog.Snapshot());
        Assert.Contains("event outbox is full", Assert.Single(secondLog.Snapshot()).Message);
    }

    public static TheoryData<bool> Clocks => new() { false, true };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void ATimerRunsOnItsOwnEnginesClockOnly(bool unscaled)
    {
        using var first = new EngineFixture();
        using var second = new EngineFixture();
        var fired = 0;
        var provider = unscaled ? first.Engine.UnscaledTimeProvider : first.Engine.TimeProvider;
        using var timer = Observable.Timer(TimeSpan.FromSeconds(1), provider).Subscribe(_ => fired++);
        // Two seconds of the other engine: nothing of the first has moved.
        second.Frames(120);
        Assert.Equal(0, fired);
        first.Frames(59);
        Assert.Equal(0, fired);
        first.Frames(2);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void NoEngineBecomesR3sDefaultClock()
    {
        using var f = new EngineFixture();
        Assert.IsNotType<EngineFrameProvider>(ObservableSystem.DefaultFrameProvider);
        Assert.IsNotType<EngineTimeProvider>(ObservableSystem.DefaultTimeProvider);
    }
}
