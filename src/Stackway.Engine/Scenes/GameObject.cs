using System.Numerics;

namespace Stackway.Engine.Scenes;

/// <summary>A named node of a scene: a transform, an active flag, a tag and components.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private bool _activeSelf = true;
    private readonly List<Component> _components = new();

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; } = null!; // Runtime.RegisterObject places every new object in a scene
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;
    internal int Id;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
        Runtime.RegisterObject(this);
    }

    public GameObject(string name, Transform? parent) : this(name)
    {
        if (parent != null) Transform.SetParent(parent, false);
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => ActiveUpToRoot() && !IsDestroyed;

    // bumped whenever an object's own flag or any parent changes, in any scene: older answers are asked afresh
    private static long s_hierarchyVersion;
    private long _activeVersion = -1;
    private bool _activeUpToRoot;

    internal static void HierarchyChanged() => Interlocked.Increment(ref s_hierarchyVersion);

    // every character of a tall tower asks this each frame, and each stands on the one below: kept, or
    // the tower's cost grows with the square of its height
    private bool ActiveUpToRoot()
    {
        long version = Volatile.Read(ref s_hierarchyVersion);
        if (_activeVersion == version) return _activeUpToRoot;
        var parent = Transform.Parent;
        _activeUpToRoot = _activeSelf && (parent == null || parent.GameObject.ActiveUpToRoot());
        _activeVersion = version;
        return _activeUpToRoot;
    }

    /// <summary>The object's components, in the order they were added.</summary>
    public ComponentList Components => new(_components);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        HierarchyChanged();
        bool now = ActiveInHierarchy;
        if (was != now) Runtime.OnHierarchyActiveChanged(this, now);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>
    /// Adds a component and hands it what it needs before its wake-up runs: <paramref name="init"/> sees
    /// the component on this object but not yet awake, so tuning and collaborators are passed, not set
    /// through statics ahead of the call.
    /// </summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(init);
        var c = new T();
        return (T)Attach(c, () => init(c));
    }

    private Component Attach(Component c, Action? beforeWake = null)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed \"{Name}\".");
        c.GameObject = this;
        _components.Add(c);
        if (beforeWake != null)
        {
            // a set-up that fails leaves no half-made component behind
            try { beforeWake(); }
            catch { _components.Remove(c); throw; }
        }
        Runtime.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    /// <summary>First component of type T on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject._activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !_activeSelf)) return;
        foreach (var c in _components) if (!c.IsDestroyed && c is T t) into.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object (and its children) at the end of the frame, or after a delay in game seconds.</summary>
    public static void Destroy(GameObject? go, float delay = 0)
    {
        if (go == null) return;
        Runtime.QueueDestroy(go, delay);
    }

    /// <summary>Destroys at once; for tools and tests. Play code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(GameObject? go)
    {
        if (go == null) return;
        Runtime.DestroyNow(go);
    }

    /// <summary>First active object with that name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => Runtime.FindObject(go => go.Name == name && go.ActiveInHierarchy);

    public static GameObject? FindWithTag(string tag) => Runtime.FindObject(go => go.Tag == tag && go.ActiveInHierarchy);

    internal void OnParentChanged(Transform? oldParent, bool wasActive)
    {
        if (oldParent == null && Transform.Parent != null) Scene?.RemoveRoot(this);
        if (Transform.Parent != null)
        {
            var newScene = Transform.Parent.GameObject.Scene;
            if (newScene != Scene) SetSceneRecursive(newScene);
        }
        else if (oldParent != null)
        {
            Scene?.AddRoot(this);
        }
        bool now = ActiveInHierarchy;
        if (now != wasActive) Runtime.OnHierarchyActiveChanged(this, now);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.GameObject.SetSceneRecursive(scene);
    }

    public override string ToString() => $"GameObject({Name})";

    /// <summary>Places the object in world space; convenience for builders.</summary>
    public GameObject At(Vector3 position, Quaternion? rotation = null)
    {
        Transform.Position = position;
        if (rotation.HasValue) Transform.Rotation = rotation.Value;
        return this;
    }
}

/// <summary>
/// A read-only view of an object's components whose foreach allocates nothing: the interface's boxed
/// enumerator, taken by every walk over the scene every frame, was most of what a frame allocated.
/// </summary>
public readonly struct ComponentList(List<Component> list) : IReadOnlyList<Component>
{
    public int Count => list.Count;
    public Component this[int index] => list[index];
    public List<Component>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}
