using Stackway.Engine.Diagnostics;
using Stackway.Engine.Scenes;

namespace Stackway.Core;

/// <summary>
/// Scene singleton: <see cref="Instance"/> finds the one live component of type T in the loaded scenes,
/// lazily, and never creates one. A destroyed instance (its scene unloaded) is looked up again.
/// </summary>
public abstract class SingletonMB<T> : Component where T : SingletonMB<T>
{
    private static ref T? _instance => ref _instanceSlot.Ref;
    private static readonly GameLocal<T?> _instanceSlot = new();
    private static readonly object _lock = new();
    // the component version of the last search that found nothing: until a component is added, none will
    private static ref long _missedAt => ref _missedAtSlot.Ref;
    private static readonly GameLocal<long> _missedAtSlot = new(() => -1);

    public static T? Instance
    {
        get
        {
            // the hot path: asked for many times a frame
            var known = _instance;
            if (known != null && !known.IsDestroyed) return known;
            lock (_lock)
            {
                if (_instance != null && !_instance.IsDestroyed) return _instance;
                _instance = null;
                if (_missedAt == Runtime.ComponentVersion) return null;
                var found = Runtime.FindObjectsOfType<T>(includeInactive: true);
                if (found.Count > 1)
                    Log.Warning("There is more than one manager of this type in this scene : " + typeof(T).Name);
                if (found.Count > 0) _instance = found[0];
                else _missedAt = Runtime.ComponentVersion;
                return _instance;
            }
        }
    }

    public static void SetActive(bool active) => Instance?.GameObject.SetActive(active);

    protected override void OnDestroy()
    {
        OnDestroySpecific();
        lock (_lock) if (_instance == this) _instance = null;
    }

    /// <summary>Unsubscribe from other classes' events and clear this class's own events here.</summary>
    protected virtual void OnDestroySpecific() { }
}
