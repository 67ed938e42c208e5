namespace Vialora.Platform.Scene;

/// <summary>
/// Behaviour attached to a scene object. All hooks run on the main thread:
/// <see cref="Awake"/> once when the object is first active in the hierarchy,
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> when active-and-enabled really flips,
/// <see cref="Start"/> once before the first <see cref="Update"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject GameObject { get; internal set; } = null!;

    /// <summary>The engine this component lives in; reach clocks, tweens, store and services through it.</summary>
    public Engine Engine => GameObject.Engine;

    /// <summary>The outside services of this component's engine.</summary>
    public Services.GameServices Services => GameObject.Engine.Services;

    public Transform Transform => GameObject.Transform;
    public RectTransform RectTransform => (RectTransform)GameObject.Transform;

    internal bool Awoken;
    internal bool Started;
    internal bool LiveEnabled;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int GuiSlot = -1;

    /// <summary>Own enabled flag; a disabled component gets no per-frame hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    /// <summary>The immediate-mode interface pass, once per drawn frame.</summary>
    protected internal virtual void OnGUI() { }
    /// <summary>Whether this component has something to draw in this frame's interface pass; read just before it.</summary>
    protected internal virtual bool WantsGui => true;
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
}
