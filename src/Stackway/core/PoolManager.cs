using Stackway.Engine.Diagnostics;
using Stackway.Engine.Scenes;

namespace Stackway.Core;

/// <summary>One pool of the scene's list: its name, template and how many objects are made up front.</summary>
[Serializable]
public class PoolObject
{
    // the scene's list names every pool; its template may be missing (warned of, lends nothing)
    public string id = null!;
    public Template? prefab;
    public int count;
}

/// <summary>
/// Objects of one template: each is either free (inactive, under the manager) or lent out.
/// The last returned is lent first.
/// </summary>
public class Pool
{
    internal Template? m_Prefab;
    internal readonly Stack<GameObject> m_FreeInstances = new();
    internal readonly List<GameObject> m_BusyInstances = new();
    internal bool m_LimitedPool;

    public int FreeCount => m_FreeInstances.Count;
    public int BusyCount => m_BusyInstances.Count;
}

/// <summary>Named pools of short-lived effects and texts, so play does not create and destroy them.</summary>
public class PoolManager : SingletonMB<PoolManager>
{
    private Dictionary<string, Pool>? m_Pools;
    /// <summary>The scene's pools, created in this order at wake-up.</summary>
    public List<PoolObject> m_PoolObjects = new();

    protected override void Awake()
    {
        foreach (var entry in m_PoolObjects)
            CreatePool(entry.id, entry.prefab, entry.count, false);
    }

    public void CreatePool(string _Name, Template? _Prefab, int _InitialCount, bool _LimitedPool)
    {
        m_Pools ??= new Dictionary<string, Pool>();
        if (m_Pools.ContainsKey(_Name))
        {
            Log.Error("A pool already exists for the object " + _Name);
            return;
        }

        var pool = new Pool { m_Prefab = _Prefab, m_LimitedPool = _LimitedPool };
        if (_Prefab != null)
        {
            for (int i = 0; i < _InitialCount; i++)
            {
                var copy = _Prefab.Instantiate(Transform);
                copy.Name += i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                copy.SetActive(false);
                pool.m_FreeInstances.Push(copy);
            }
        }
        else
        {
            Log.Warning("There is no prefab for the pool " + _Name);
        }
        m_Pools[_Name] = pool;
    }

    public bool PoolExists(string _Id) => m_Pools != null && m_Pools.ContainsKey(_Id);

    /// <summary>The pool of that name, or none; for inspection.</summary>
    public Pool? GetPool(string _Id) => m_Pools != null && m_Pools.TryGetValue(_Id, out var p) ? p : null;

    public GameObject? GetInstance(string _Id)
    {
        var pool = GetPool(_Id);
        if (pool == null)
        {
            Log.Error("There is no pool for the object " + _Id + " ! can't return any object");
            return null;
        }

        // an instance lent to an object that was destroyed went with it
        while (pool.m_FreeInstances.Count > 0)
        {
            var go = pool.m_FreeInstances.Pop();
            if (go.IsDestroyed) continue;
            pool.m_BusyInstances.Add(go);
            go.SetActive(true);
            return go;
        }

        // a limited pool lends only what it holds
        if (pool.m_LimitedPool || pool.m_Prefab == null) return null;
        var extra = pool.m_Prefab.Instantiate();
        pool.m_BusyInstances.Add(extra);
        return extra;
    }

    public void FreeInstance(string _Id, GameObject? _Instance)
    {
        var pool = GetPool(_Id);
        if (pool == null)
        {
            Log.Error("There is no pool for the object " + _Id + " ! can't free this object");
            return;
        }
        if (_Instance == null) return;
        if (_Instance.IsDestroyed)
        {
            pool.m_BusyInstances.Remove(_Instance);
            return;
        }

        _Instance.SetActive(false);
        _Instance.Transform.SetParent(Transform);
        if (pool.m_FreeInstances.Contains(_Instance)) return;
        pool.m_BusyInstances.Remove(_Instance);
        pool.m_FreeInstances.Push(_Instance);
    }

    /// <summary>Lends an effect, plays it at a world position and takes it back <paramref name="seconds"/> later.</summary>
    public GameObject? PlayAt(string id, float seconds, System.Numerics.Vector3 position)
    {
        var fx = GetInstance(id);
        if (fx == null) return null;
        fx.Transform.Position = position;
        return Play(id, fx, seconds);
    }

    /// <summary>Lends an effect, plays it under <paramref name="parent"/> at a local position and takes it back later.</summary>
    public GameObject? PlayOn(string id, float seconds, Transform parent, System.Numerics.Vector3 localPosition)
    {
        var fx = GetInstance(id);
        if (fx == null) return null;
        fx.Transform.SetParent(parent, false);
        fx.Transform.LocalPosition = localPosition;
        return Play(id, fx, seconds);
    }

    private GameObject Play(string id, GameObject fx, float seconds)
    {
        fx.GetComponent<IPlayable>()?.Play();
        Engine.Tweens.Tween.DelayedCall(seconds, () => FreeInstance(id, fx));
        return fx;
    }
}
