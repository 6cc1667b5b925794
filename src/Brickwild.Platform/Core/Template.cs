namespace Brickwild.Platform;

/// <summary>
/// A description of an object tree that can be copied any number of times. Build it by adding components and
/// children to <see cref="Root"/>; changing its settings affects later copies only.
/// </summary>
public sealed class Template
{
    public Template(string name) => Root = new SceneObject(name, null, inert: true);

    public SceneObject Root { get; }
    public string Name => Root.Name;
    public Transform Transform => Root.Transform;

    public T AddComponent<T>() where T : Component, new() => Root.AddComponent<T>();
    public T? GetComponent<T>() where T : class => Root.GetComponent<T>();

    /// <summary>Adds an inert child object to the template tree.</summary>
    public SceneObject AddChild(string name, SceneObject? under = null) => new(name, (under ?? Root).Transform);
}
