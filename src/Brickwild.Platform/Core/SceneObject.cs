using System.Numerics;

namespace Brickwild.Platform;

/// <summary>
/// A node of the scene tree: a name, tag, layer, active flag, a transform and components.
/// Objects under a <see cref="Template"/> root are inert: they get no lifecycle calls and are not in the scene.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    bool _activeInHierarchy;
    internal int RegistryIndex = -1;
    internal bool MarkedForDestroy;

    /// <summary>Creates a live object in the running application, or an inert one under an inert parent.</summary>
    public SceneObject(string name, Transform? parent = null) : this(name, parent, parent?.SceneObject.IsInert ?? false) { }

    internal SceneObject(string name, Transform? parent, bool inert)
    {
        Name = name;
        Transform = new Transform(this);
        IsInert = inert;
        if (!inert)
        {
            App = Application.Current;
            App.Register(this);
        }
        if (parent != null)
            Transform.SetParent(parent, worldPositionStays: false);
        else
            _activeInHierarchy = !inert;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    int _layer;
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
    }

    public Transform Transform { get; }
    public bool IsInert { get; }
    public bool IsDestroyed { get; internal set; }
    public bool KeptAcrossLoads { get; private set; }
    internal Application App { get; } = null!;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>True for a reference to an object that has not been destroyed.</summary>
    public static bool Exists(SceneObject? o) => o != null && !o.IsDestroyed;

    public void KeepAcrossLoads()
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        KeptAcrossLoads = true;
    }

    // Components

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.Attach(this);
        _components.Add(c);
        if (!IsInert) App.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) list.Add(t);
        return list;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsInert) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsInert) return;
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // Finding

    /// <summary>A descendant by slash path ("Window/Btn_Buy/Text"), each step a direct child by name.</summary>
    public SceneObject? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var c in node.Transform.Children)
                if (c.SceneObject.Name == part && !c.SceneObject.IsDestroyed) { next = c.SceneObject; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The first descendant with this name, breadth first.</summary>
    public SceneObject? FindDescendant(string name)
    {
        var queue = new Queue<Transform>(Transform.Children);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.SceneObject.Name == name && !t.SceneObject.IsDestroyed) return t.SceneObject;
            foreach (var c in t.Children) queue.Enqueue(c);
        }
        return null;
    }

    /// <summary>An active object of the running scene by name, or by slash path from an object of that name.</summary>
    public static SceneObject? FindInScene(string nameOrPath) => Application.Current.FindObject(nameOrPath);

    public static List<SceneObject> FindAllWithTag(string tag) => Application.Current.FindWithTag(tag);

    public static T? FindComponent<T>(bool includeInactive = false) where T : class => Application.Current.FindComponent<T>(includeInactive);

    public static List<T> FindComponents<T>(bool includeInactive = false) where T : class => Application.Current.FindComponents<T>(includeInactive);

    // Activation

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        UpdateHierarchyActive();
    }

    internal void OnParentChanged()
    {
        if (IsInert || IsDestroyed) return;
        // Under an object that is already gone: go with it, rather than live on where no one can reach.
        if (Transform.Parent?.SceneObject.IsDestroyed == true && !MarkedForDestroy) App.MarkForDestroy(this);
        UpdateHierarchyActive();
    }

    void UpdateHierarchyActive()
    {
        var parent = Transform.Parent?.SceneObject;
        bool now = !IsInert && _activeSelf && (parent == null || parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (!IsInert)
            foreach (var c in _components.ToArray())
                App.RefreshComponentState(c);
        foreach (var child in Transform.Children.ToArray())
            child.SceneObject.UpdateHierarchyActive();
    }

    // Destruction and copies

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? o)
    {
        if (o == null || o.IsDestroyed || o.MarkedForDestroy) return;
        if (o.IsInert) { o.IsDestroyed = true; return; }
        o.App.MarkForDestroy(o);
    }

    /// <summary>Destroys the object after a delay of game time.</summary>
    public static void Destroy(SceneObject? o, float delay)
    {
        if (o == null || o.IsDestroyed) return;
        if (delay <= 0 || o.IsInert) { Destroy(o); return; }
        o.App.DestroyLater(o, delay);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.Destroyed || c.MarkedForDestroy) return;
        var o = c.SceneObject;
        if (o.IsInert) { o.RemoveComponent(c); return; }
        o.App.MarkForDestroy(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public static SceneObject Instantiate(SceneObject source, Transform? parent = null) =>
        ObjectCopier.Copy(source, parent, null, null);

    public static SceneObject Instantiate(SceneObject source, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Copy(source, parent, position, rotation);

    public static SceneObject Instantiate(Template template, Transform? parent = null) =>
        ObjectCopier.Copy(template.Root, parent, null, null);

    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Copy(template.Root, parent, position, rotation);

    public override string ToString() => Name;
}
