using Vialora.Platform.Logging;
using Vialora.Platform.Scene;

namespace Vialora.Platform.Tests.Engine;

/// <summary>First activation runs once; enable and disable only on real flips; a parent's activation reaches its children.</summary>
public sealed class LifecycleTests
{
    /// <summary>Writes every hook it gets, with its object's name, to a shared list.</summary>
    private sealed class Recorder : Component
    {
        public List<string> Log = null!;
        public bool ThrowInAwake;

        private void Note(string hook) => Log.Add($"{GameObject.Name}.{hook}");

        protected override void Awake()
        {
            Note("Awake");
            if (ThrowInAwake) throw new InvalidOperationException("awake failed");
        }

        protected override void OnEnable() => Note("OnEnable");
        protected override void OnDisable() => Note("OnDisable");
        protected override void Start() => Note("Start");
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("LateUpdate");
    }

    private sealed record Case(string Name, Action<Scene> Act, string[] Hooks)
    {
        public override string ToString() => Name;
    }

    /// <summary>parent (active) with child (active) and hidden (inactive); each carries a recorder; hooks of setup are cleared.</summary>
    private sealed class Scene
    {
        public readonly List<string> Log = new();
        public readonly SceneObject Parent;
        public readonly SceneObject Child;
        public readonly SceneObject Hidden;
        public readonly Recorder OnParent;
        public readonly Recorder OnChild;
        public readonly Recorder OnHidden;

        public Scene(Platform.Engine engine, bool parentActive)
        {
            Parent = new SceneObject(engine, "parent");
            Parent.SetActive(parentActive);
            Child = new SceneObject("child", Parent);
            Hidden = new SceneObject("hidden", Parent);
            Hidden.SetActive(false);
            OnParent = Parent.AddComponent(new Recorder { Log = Log });
            OnChild = Child.AddComponent(new Recorder { Log = Log });
            OnHidden = Hidden.AddComponent(new Recorder { Log = Log });
        }
    }

    private static readonly Case[] Cases =
    [
        new("an inactive parent wakes nothing", _ => { }, []),
        new("activating a parent wakes it, then its active children, each once",
            s => { s.Parent.SetActive(true); s.Parent.SetActive(false); s.Parent.SetActive(true); },
            ["parent.Awake", "parent.OnEnable", "child.Awake", "child.OnEnable",
             "parent.OnDisable", "child.OnDisable", "parent.OnEnable", "child.OnEnable"]),
        new("setting the same active state again does nothing",
            s => { s.Parent.SetActive(false); s.Child.SetActive(true); s.Hidden.SetActive(false); }, []),
        new("a component enabled under an inactive parent waits for the parent",
            s => { s.OnChild.Enabled = false; s.OnChild.Enabled = true; s.Parent.SetActive(true); },
            ["parent.Awake", "parent.OnEnable", "child.Awake", "child.OnEnable"]),
        new("a disabled component wakes but is not enabled",
            s => { s.OnChild.Enabled = false; s.Parent.SetActive(true); s.Parent.SetActive(false); },
            ["parent.Awake", "parent.OnEnable", "child.Awake", "parent.OnDisable"]),
        new("a hidden child wakes when it is shown itself",
            s => { s.Parent.SetActive(true); s.Log.Clear(); s.Hidden.SetActive(true); },
            ["hidden.Awake", "hidden.OnEnable"]),
        new("moving an object under an inactive parent disables it once",
            s => { s.Parent.SetActive(true); s.Log.Clear(); var other = new SceneObject(s.Parent.Engine, "other"); other.SetActive(false); s.Child.SetParent(other); s.Child.SetParent(other); },
            ["child.OnDisable"]),
    ];

    public static TheoryData<string> CaseNames => new(Cases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void HooksRunOnlyOnRealFlips(string name)
    {
        using var f = new EngineFixture();
        var c = Cases.Single(x => x.Name == name);
        var s = new Scene(f.Engine, parentActive: false);
        c.Act(s);
        Assert.Equal(c.Hooks, s.Log);
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstUpdateAndOnlyEnabledComponentsUpdate()
    {
        using var f = new EngineFixture();
        var s = new Scene(f.Engine, parentActive: true);
        s.Log.Clear();
        f.Frames(2);
        s.OnChild.Enabled = false;
        f.Frames(1);
        Assert.Equal(
        [
            "parent.Start", "child.Start", "parent.Update", "child.Update", "parent.LateUpdate", "child.LateUpdate",
            "parent.Update", "child.Update", "parent.LateUpdate", "child.LateUpdate",
            "child.OnDisable", "parent.Update", "parent.LateUpdate",
        ], s.Log);
    }

    [Fact]
    public void AHookThatThrowsIsLoggedAndTheOthersGoOn()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        var root = new SceneObject(f.Engine, "root");
        root.SetActive(false);
        root.AddComponent(new Recorder { Log = log, ThrowInAwake = true });
        root.AddComponent(new Recorder { Log = log });
        root.SetActive(true);
        f.Frames(1);
        Assert.Equal(["root.Awake", "root.OnEnable", "root.Awake", "root.OnEnable", "root.Start", "root.Start", "root.Update", "root.Update", "root.LateUpdate", "root.LateUpdate"], log);
        Assert.Contains("awake failed", Assert.Single(f.Messages(LogType.Exception)));
    }
}
