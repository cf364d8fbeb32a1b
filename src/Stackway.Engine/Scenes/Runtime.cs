using System.Reflection;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Timing;

namespace Stackway.Engine.Scenes;

/// <summary>When a frame system runs, relative to the component callbacks.</summary>
public enum FramePhase
{
    /// <summary>Once per fixed step, after the components' FixedUpdate (physics and its callbacks).</summary>
    FixedStep,
    /// <summary>After the components' Update (tweens).</summary>
    Update,
    /// <summary>After the timed routines (state machines and their behaviours).</summary>
    Animation,
    /// <summary>After the components' LateUpdate.</summary>
    LateUpdate,
}

/// <summary>An engine module ticked by the frame loop (tweens, animation, physics).</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    /// <summary>Order among systems of the same phase, lowest first.</summary>
    int Order { get; }
    void Tick();
    /// <summary>Called when the runtime is reset; drop all state.</summary>
    void Reset();
}

/// <summary>
/// The object registry and the frame loop. One frame runs, in this order:
/// <list type="number">
/// <item>clocks advance (<see cref="Time"/>); the host has already polled input;</item>
/// <item>Start of every component that became active since the last frame (and of any they create);</item>
/// <item>fixed steps: each component's FixedUpdate, then the FixedStep systems (physics, triggers, collisions);</item>
/// <item>each component's Update, then the Update systems (tweens, delayed calls);</item>
/// <item>timed routines;</item>
/// <item>the Animation systems (state machines: enter, update, exit, inverse kinematics);</item>
/// <item>each component's LateUpdate, then the LateUpdate systems;</item>
/// <item>destruction of objects destroyed during the frame;</item>
/// <item>scene loading: a loaded scene is activated here;</item>
/// <item>the host draws.</item>
/// </list>
/// A scene's objects are built first, then every component wakes up (in creation order), then each is
/// enabled; an object created during play wakes up inside the creating call.
/// </summary>
public static class Runtime
{
    private static List<GameObject> Objects => ObjectsSlot.Value;
    private static readonly GameLocal<List<GameObject>> ObjectsSlot = new(() => new());
    private static List<Component> FixedList => FixedListSlot.Value;
    private static readonly GameLocal<List<Component>> FixedListSlot = new(() => new());
    private static List<Component> UpdateList => UpdateListSlot.Value;
    private static readonly GameLocal<List<Component>> UpdateListSlot = new(() => new());
    private static List<Component> LateList => LateListSlot.Value;
    private static readonly GameLocal<List<Component>> LateListSlot = new(() => new());
    private static List<Component> EventList => EventListSlot.Value;
    private static readonly GameLocal<List<Component>> EventListSlot = new(() => new());
    private static List<Component> PendingStart => PendingStartSlot.Value;
    private static readonly GameLocal<List<Component>> PendingStartSlot = new(() => new());
    private static List<Component> PendingAwake => PendingAwakeSlot.Value;
    private static readonly GameLocal<List<Component>> PendingAwakeSlot = new(() => new());
    private static List<GameObject> DestroyQueue => DestroyQueueSlot.Value;
    private static readonly GameLocal<List<GameObject>> DestroyQueueSlot = new(() => new());
    private static List<(GameObject go, double at)> DelayedDestroy => DelayedDestroySlot.Value;
    private static readonly GameLocal<List<(GameObject go, double at)>> DelayedDestroySlot = new(() => new());
    private static List<Component> ComponentDestroyQueue => ComponentDestroyQueueSlot.Value;
    private static readonly GameLocal<List<Component>> ComponentDestroyQueueSlot = new(() => new());
    private static List<IFrameSystem> Systems => SystemsSlot.Value;
    private static readonly GameLocal<List<IFrameSystem>> SystemsSlot = new(() => new());
    private static HashSet<IFrameSystem> SystemSet => SystemSetSlot.Value;
    private static readonly GameLocal<HashSet<IFrameSystem>> SystemSetSlot = new(() => new());
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentKind> KindCache = new();
    private static ref int _buildDepth => ref _buildDepthSlot.Ref;
    private static readonly GameLocal<int> _buildDepthSlot = new();
    private static ref int _order => ref _orderSlot.Ref;
    private static readonly GameLocal<int> _orderSlot = new();
    private static ref int _nextId => ref _nextIdSlot.Ref;
    private static readonly GameLocal<int> _nextIdSlot = new();
    private static ref bool _listsDirty => ref _listsDirtySlot.Ref;
    private static readonly GameLocal<bool> _listsDirtySlot = new();

    /// <summary>Rethrow exceptions from callbacks (tests) instead of logging them and going on (players).</summary>
    public static bool RethrowExceptions { get => RethrowExceptionsSlot.Value; set => RethrowExceptionsSlot.Value = value; }
    private static readonly GameLocal<bool> RethrowExceptionsSlot = new();

    public static int LiveObjectCount
    {
        get { int n = 0; foreach (var o in Objects) if (!o.IsDestroyed) n++; return n; }
    }

    public static bool InFrame { get => InFrameSlot.Value; private set => InFrameSlot.Value = value; }
    private static readonly GameLocal<bool> InFrameSlot = new();

    /// <summary>Drops every object, routine, system and clock: a clean start for a host or a test.</summary>
    public static void Reset()
    {
        ComponentVersion++;
        // destroy what is left, so cached singletons and event subscribers let go of it
        bool rethrow = RethrowExceptions;
        RethrowExceptions = false;
        _buildDepth = 0;
        foreach (var o in Objects.ToArray())
            if (!o.IsDestroyed && o.Transform.Parent == null) DestroyNow(o);
        RethrowExceptions = rethrow;
        foreach (var s in Systems) s.Reset();
        Systems.Clear();
        SystemSet.Clear();
        Objects.Clear();
        FixedList.Clear(); UpdateList.Clear(); LateList.Clear(); EventList.Clear();
        PendingStart.Clear(); PendingAwake.Clear();
        DestroyQueue.Clear(); DelayedDestroy.Clear(); ComponentDestroyQueue.Clear();
        _buildDepth = 0;
        _order = 0;
        InFrame = false;
        Routines.Reset();
        Time.Reset();
        SceneManager.Reset();
        Stackway.Engine.Input.GameInput.Reset();
        Stackway.Engine.Rendering.SceneRenderer.Reset();
        Stackway.Engine.Rendering.SceneLighting.Reset();
    }

    public static void EnsureSystem(IFrameSystem system)
    {
        if (!SystemSet.Add(system)) return;
        Systems.Add(system);
        Systems.Sort((a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
    }

    public static bool HasSystem(IFrameSystem system) => SystemSet.Contains(system);

    // ---- building -------------------------------------------------------------------------------

    /// <summary>While a build scope is open, new components wait; closing the outermost wakes them all.</summary>
    public static IDisposable BeginBuild()
    {
        _buildDepth++;
        return new BuildScope();
    }

    private sealed class BuildScope : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--_buildDepth == 0) FlushAwake();
        }
    }

    private static void FlushAwake()
    {
        while (PendingAwake.Count > 0)
        {
            var batch = PendingAwake.ToArray();
            PendingAwake.Clear();
            foreach (var c in batch)
                if (!c.IsDestroyed && !c.Awoken && c.GameObject.ActiveInHierarchy) Wake(c);
            foreach (var c in batch)
                if (!c.IsDestroyed && c.Awoken) TryEnable(c);
        }
    }

    internal static void RegisterObject(GameObject go)
    {
        go.Id = ++_nextId;
        Objects.Add(go);
        var scene = SceneManager.SceneForNewObjects;
        go.Scene = scene;
        scene?.AddRoot(go);
    }

    /// <summary>Grows whenever a component is added or the runtime is reset: lookups that found nothing may cache that.</summary>
    public static long ComponentVersion { get => ComponentVersionSlot.Value; private set => ComponentVersionSlot.Value = value; }
    private static readonly GameLocal<long> ComponentVersionSlot = new();

    internal static void OnComponentAdded(Component c)
    {
        ComponentVersion++;
        c.Order = ++_order;
        c.Kind = KindOf(c.GetType());
        if ((c.Kind & ComponentKind.FixedUpdate) != 0) FixedList.Add(c);
        if ((c.Kind & ComponentKind.Update) != 0) UpdateList.Add(c);
        if ((c.Kind & ComponentKind.LateUpdate) != 0) LateList.Add(c);
        if ((c.Kind & (ComponentKind.Focus | ComponentKind.Quit)) != 0) EventList.Add(c);
        if (_buildDepth > 0) { PendingAwake.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy)
        {
            Wake(c);
            if (!c.IsDestroyed) TryEnable(c);
        }
    }

    private static ComponentKind KindOf(Type t)
    {
        if (KindCache.TryGetValue(t, out var k)) return k;
        k = ComponentKind.None;
        if (Overrides(t, nameof(Component.FixedUpdate))) k |= ComponentKind.FixedUpdate;
        if (Overrides(t, nameof(Component.Update))) k |= ComponentKind.Update;
        if (Overrides(t, nameof(Component.LateUpdate))) k |= ComponentKind.LateUpdate;
        if (Overrides(t, nameof(Component.OnApplicationFocus))) k |= ComponentKind.Focus;
        if (Overrides(t, nameof(Component.OnApplicationQuit))) k |= ComponentKind.Quit;
        KindCache[t] = k;
        return k;
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    private static void Wake(Component c)
    {
        c.Awoken = true;
        Invoke(c, static x => x.Awake());
    }

    private static void TryEnable(Component c)
    {
        if (c.EnabledCalled || !c.Enabled || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        c.EnabledCalled = true;
        Invoke(c, static x => x.OnEnable());
        if (!c.Started && !c.StartQueued && c.EnabledCalled)
        {
            c.StartQueued = true;
            PendingStart.Add(c);
        }
    }

    private static void TryDisable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Invoke(c, static x => x.OnDisable());
    }

    internal static void OnComponentEnabledChanged(Component c)
    {
        if (!c.Awoken || c.IsDestroyed) return;
        if (c.Enabled) TryEnable(c); else TryDisable(c);
    }

    internal static void OnHierarchyActiveChanged(GameObject root, bool active)
    {
        if (_buildDepth > 0 && active)
        {
            // components waiting for the build to close wake up then
            Walk(root, go => { foreach (var c in go.Components) if (!c.Awoken && !PendingAwake.Contains(c)) PendingAwake.Add(c); });
            return;
        }
        if (active)
        {
            var list = new List<Component>();
            Walk(root, go => list.AddRange(go.Components));
            foreach (var c in list) if (!c.Awoken && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) Wake(c);
            foreach (var c in list) if (c.Awoken) TryEnable(c);
        }
        else
        {
            var list = new List<Component>();
            Walk(root, go => list.AddRange(go.Components));
            foreach (var c in list) TryDisable(c);
        }
    }

    /// <summary>Visits the object and the descendants whose own flag does not already keep them inactive.</summary>
    private static void Walk(GameObject go, Action<GameObject> visit)
    {
        visit(go);
        foreach (var child in go.Transform.Children.ToArray())
            if (child.GameObject.ActiveSelf) Walk(child.GameObject, visit);
    }

    // ---- destruction ----------------------------------------------------------------------------

    internal static void QueueDestroy(GameObject go, float delay)
    {
        if (go.IsDestroyed) return;
        if (delay > 0) { DelayedDestroy.Add((go, Time.GameTime + delay)); return; }
        if (go.DestroyQueued) return;
        go.DestroyQueued = true;
        DestroyQueue.Add(go);
    }

    internal static void DestroyComponent(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        ComponentDestroyQueue.Add(c);
    }

    internal static void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var all = new List<GameObject>();
        Collect(go, all);
        // callbacks first, while the tree is still whole
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                if (!c.IsDestroyed) TryDisable(c);
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                FinishComponent(c);
        foreach (var o in all) o.IsDestroyed = true;
        if (go.Transform.Parent == null) go.Scene?.RemoveRoot(go);
        go.Transform.DetachFromParentForDestroy();
        _listsDirty = true;
    }

    private static void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        bool awoken = c.Awoken;
        if (awoken) Invoke(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        Routines.StopOwnedBy(c);
        _listsDirty = true;
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.Transform.Children) Collect(c.GameObject, into);
    }

    private static void ProcessDestroyQueue()
    {
        if (DelayedDestroy.Count > 0)
        {
            for (int i = DelayedDestroy.Count - 1; i >= 0; i--)
            {
                var (go, at) = DelayedDestroy[i];
                if (go.IsDestroyed) { DelayedDestroy.RemoveAt(i); continue; }
                if (Time.GameTime + 1e-9 >= at) { DelayedDestroy.RemoveAt(i); QueueDestroy(go, 0); }
            }
        }
        // destroying may destroy more (OnDestroy handlers): drain until empty
        while (DestroyQueue.Count > 0 || ComponentDestroyQueue.Count > 0)
        {
            if (ComponentDestroyQueue.Count > 0)
            {
                var comps = ComponentDestroyQueue.ToArray();
                ComponentDestroyQueue.Clear();
                foreach (var c in comps)
                {
                    if (c.IsDestroyed) continue;
                    TryDisable(c);
                    FinishComponent(c);
                    c.GameObject.RemoveComponent(c);
                }
            }
            if (DestroyQueue.Count > 0)
            {
                var batch = DestroyQueue.ToArray();
                DestroyQueue.Clear();
                foreach (var go in batch) DestroyNow(go);
            }
        }
        if (_listsDirty) Compact();
    }

    private static void Compact()
    {
        _listsDirty = false;
        Objects.RemoveAll(static o => o.IsDestroyed);
        FixedList.RemoveAll(static c => c.IsDestroyed);
        UpdateList.RemoveAll(static c => c.IsDestroyed);
        LateList.RemoveAll(static c => c.IsDestroyed);
        EventList.RemoveAll(static c => c.IsDestroyed);
        PendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Destroys every root of a scene at once (scene unload).</summary>
    internal static void DestroyScene(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) DestroyNow(root);
        DelayedDestroy.RemoveAll(d => d.go.IsDestroyed);
        if (_listsDirty) Compact();
    }

    // ---- finding --------------------------------------------------------------------------------

    internal static GameObject? FindObject(Func<GameObject, bool> match)
    {
        foreach (var o in Objects) if (!o.IsDestroyed && match(o)) return o;
        return null;
    }

    internal static GameObject[] FindObjects(Func<GameObject, bool> match)
    {
        var list = new List<GameObject>();
        foreach (var o in Objects) if (!o.IsDestroyed && match(o)) list.Add(o);
        return list.ToArray();
    }

    /// <summary>Components of type T on objects in the loaded scenes, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in Objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components) if (!c.IsDestroyed && c is T t) list.Add(t);
        }
        return list;
    }

    /// <summary><see cref="FindObjectsOfType{T}"/> of active objects, added to a list the caller reuses.</summary>
    public static void CollectActive<T>(List<T> into) where T : class
    {
        var objects = Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components) if (!c.IsDestroyed && c is T t) into.Add(t);
        }
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in Objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components) if (!c.IsDestroyed && c is T t) return t;
        }
        return null;
    }

    // ---- the frame ------------------------------------------------------------------------------

    /// <summary>Runs one frame at the host's real time <paramref name="realNow"/> (seconds since start).</summary>
    public static void Frame(double realNow)
    {
        InFrame = true;
        try
        {
            Time.BeginFrame(realNow);
            RunStarts();

            float fixedDt = Time.FixedDeltaTime;
            int steps = 0;
            // the frame time is already capped, so this loop is bounded
            while (Time.FixedAccumulator >= fixedDt - 1e-7 && steps < 16)
            {
                Time.FixedAccumulator -= fixedDt;
                steps++;
                Time.InFixedStep = true;
                RunList(FixedList, static c => c.FixedUpdate());
                RunSystems(FramePhase.FixedStep);
                Time.InFixedStep = false;
            }
            if (steps == 16) Time.FixedAccumulator = 0;

            RunList(UpdateList, static c => c.Update());
            RunSystems(FramePhase.Update);
            Routines.Tick();
            RunSystems(FramePhase.Animation);
            RunList(LateList, static c => c.LateUpdate());
            RunSystems(FramePhase.LateUpdate);
            ProcessDestroyQueue();
            SceneManager.Tick();
            // objects created after the late phase start before the next frame's updates
        }
        finally
        {
            InFrame = false;
        }
    }

    private static void RunStarts()
    {
        int guard = 0;
        while (PendingStart.Count > 0 && guard++ < 64)
        {
            var batch = PendingStart.ToArray();
            PendingStart.Clear();
            foreach (var c in batch)
            {
                c.StartQueued = false;
                if (c.IsDestroyed || c.Started) continue;
                if (!c.EnabledCalled) continue; // re-queued when it is enabled again
                c.Started = true;
                Invoke(c, static x => x.Start());
            }
        }
    }

    private static void RunList(List<Component> list, Action<Component> call)
    {
        int n = list.Count; // components added during the pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.Started && c.EnabledCalled && !c.IsDestroyed) Invoke(c, call);
        }
    }

    private static void RunSystems(FramePhase phase)
    {
        for (int i = 0; i < Systems.Count; i++)
        {
            var s = Systems[i];
            if (s.Phase != phase) continue;
            try { s.Tick(); }
            catch (Exception e) when (!RethrowExceptions) { Log.Error($"{s.GetType().Name}: {e}"); }
        }
    }

    private static void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) when (!RethrowExceptions)
        {
            Log.Error($"{c.GetType().Name} on \"{c.Name}\": {e}");
        }
    }

    /// <summary>The window gained (true) or lost focus; for what outlives the scenes, like the sound.</summary>
    public static event Action<bool>? FocusChanged { add => FocusChangedSlot.Value += value; remove => FocusChangedSlot.Value -= value; }
    private static readonly GameLocal<Action<bool>?> FocusChangedSlot = new();

    /// <summary>Tells every component that the window gained or lost focus.</summary>
    public static void NotifyFocus(bool focused)
    {
        FocusChangedSlot.Value?.Invoke(focused);
        foreach (var c in EventList.ToArray())
            if ((c.Kind & ComponentKind.Focus) != 0 && c.IsActiveAndEnabled) Invoke(c, x => x.OnApplicationFocus(focused));
    }

    /// <summary>Tells every component that the program is quitting.</summary>
    public static void NotifyQuit()
    {
        foreach (var c in EventList.ToArray())
            if ((c.Kind & ComponentKind.Quit) != 0 && !c.IsDestroyed && c.Awoken) Invoke(c, static x => x.OnApplicationQuit());
    }
}
