namespace Vialora.Platform.Scene;

/// <summary>
/// A template: each <see cref="Instantiate"/> builds a fresh copy under a parent. Built by code rather than
/// cloned, so every copy gets its own components and internal references.
/// </summary>
public sealed class Prefab<T>(string name, Func<SceneObject, T> build) where T : Component
{
    public string Name { get; } = name;

    public T Instantiate(SceneObject parent) => build(parent);
}
