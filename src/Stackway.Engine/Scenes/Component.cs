using System.Collections;
using Stackway.Engine.Timing;

namespace Stackway.Engine.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The runtime calls the overridden callbacks only;
/// see <see cref="Runtime"/> for their order within a frame.
/// </summary>
public abstract class Component : IRoutineOwner
{
    private bool _enabled = true;

    // AddComponent sets it before any callback; only a constructor sees it null
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string? Name => GameObject?.Name;

    // a routine stops for good once its component is gone or its object inactive
    bool IRoutineOwner.RoutinesHalted => IsDestroyed || !GameObject.ActiveInHierarchy;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;
    internal int Order; // creation order, for deterministic wake-up
    internal ComponentKind Kind;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Disabled components get no per-frame calls; toggling raises OnEnable / OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Runtime.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject != null && GameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    // Lifecycle callbacks. Only the ones a type overrides are dispatched.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    // Physics reports, after each fixed step: to the colliders' objects and to their bodies' objects.
    protected internal virtual void OnCollisionEnter(Stackway.Engine.Physics.Collision collision) { }
    protected internal virtual void OnCollisionExit(Stackway.Engine.Physics.Collision collision) { }
    protected internal virtual void OnTriggerEnter(Stackway.Engine.Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Stackway.Engine.Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Stackway.Engine.Physics.Collider other) { }

    /// <summary>Starts a timed routine owned by this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Routine started on inactive object \"{Name}\".");
        return Routines.Start(body, this);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public static void Destroy(Component? c) => Runtime.DestroyComponent(c);
    public static void Destroy(GameObject? go, float delay = 0) => GameObject.Destroy(go, delay);
}

[Flags]
internal enum ComponentKind
{
    None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4, Focus = 8, Quit = 16,
}
