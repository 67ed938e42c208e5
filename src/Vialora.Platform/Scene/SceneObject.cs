namespace Vialora.Platform.Scene;

/// <summary>
/// A node of the scene: name, own active flag, parent, ordered children, a transform and components.
/// Main thread only.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Makes an object under <paramref name="parent"/> in the parent's engine.</summary>
    public SceneObject(string name, SceneObject parent, bool rect = true)
        : this(name, parent ?? throw new ArgumentNullException(nameof(parent)), parent.Engine, rect)
    {
    }

    /// <summary>Makes a root object of <paramref name="engine"/>.</summary>
    public SceneObject(Engine engine, string name, bool rect = true)
        : this(name, null, engine ?? throw new ArgumentNullException(nameof(engine)), rect)
    {
    }

    private SceneObject(string name, SceneObject? parent, Engine engine, bool rect)
    {
        Engine = engine;
        Name = name;
        Transform = rect ? new RectTransform(this) : new Transform(this);
        if (parent != null)
        {
            Parent = parent;
            parent._children.Add(this);
        }
        else
        {
            Engine.Roots.Add(this);
        }
        ActiveInHierarchy = _activeSelf && (parent?.ActiveInHierarchy ?? true);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public RectTransform RectTransform => (RectTransform)Transform;
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    /// <summary>
    /// Its controls and those under it take no taps, while what is drawn still covers what lies below: a popup sliding
    /// away shows under the pointer but has been left.
    /// </summary>
    public bool ControlsInert { get; set; }

    /// <summary>Whether this object or one above it has its controls made inert.</summary>
    public bool InInertControls
    {
        get
        {
            for (var x = this; x != null; x = x.Parent)
                if (x.ControlsInert) return true;
            return false;
        }
    }

    public int SiblingIndex => Parent != null ? Parent._children.IndexOf(this) : Engine.Roots.IndexOf(this);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.GameObject = this;
        _components.Add(component);
        if (ActiveInHierarchy) Engine.Lifecycle.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
            if (o.GetComponent<T>() is { } t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } t) return t;
        foreach (var c in _children)
            if (c.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t) into.Add(t);
        foreach (var c in _children) c.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Finds a descendant by name, depth first, inactive ones too. A '/' separated path walks levels.</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var o = this;
            foreach (var part in name.Split('/'))
            {
                o = o._children.FirstOrDefault(c => c.Name == part);
                if (o == null) return null;
            }
            return o;
        }
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            if (c.Find(name) is { } f) return f;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        UpdateHierarchyActive(Parent?.ActiveInHierarchy ?? true);
    }

    public void SetParent(SceneObject? parent, bool worldPositionStays = false)
    {
        if (parent == Parent) return;
        var world = Transform.Position;
        if (Parent != null) Parent._children.Remove(this);
        else Engine.Roots.Remove(this);
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        else Engine.Roots.Add(this);
        if (worldPositionStays) Transform.Position = world;
        UpdateHierarchyActive(parent?.ActiveInHierarchy ?? true);
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent != null ? Parent._children : Engine.Roots;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    internal void RefreshComponent(Component c) => Engine.Lifecycle.Refresh(c);

    private void UpdateHierarchyActive(bool parentActive)
    {
        var now = _activeSelf && parentActive;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        // Components first (awake/enable before children), mirrored on the way down.
        for (var i = 0; i < _components.Count; i++) Engine.Lifecycle.Refresh(_components[i]);
        for (var i = 0; i < _children.Count; i++) _children[i].UpdateHierarchyActive(now);
    }
}
