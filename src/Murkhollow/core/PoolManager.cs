using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The scene-wide registry of pools: component pools found under its object, by key, and one model pool per class.
/// Scene builders create the pool objects under the manager's object before adding this component.
/// </summary>
public class PoolManager : BehaviourEx
{
    private static PoolManager __inst;

    private BehaviourExPool[] _behaviourPools = Array.Empty<BehaviourExPool>();
    private readonly Dictionary<string, BehaviourExPool> _behaviourPoolDict = new();
    private readonly Dictionary<Type, ModelPool> _modelPoolDict = new();
    // Never set by the game: the progress figure always counts the pools.
    protected bool _inited;

    public static PoolManager Instance => __inst;

    public IReadOnlyList<BehaviourExPool> BehaviourPools => _behaviourPools;

    protected override void Awake()
    {
        base.Awake();
        Singleton.Claim(ref __inst, this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.Release(ref __inst, this);
    }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        // Pools sit on this object and its active descendants, in hierarchy order. Two pools must not share a key:
        // the second one makes the map throw.
        _behaviourPools = GetComponentsInChildren<BehaviourExPool>();
        _behaviourPoolDict.Clear();
        foreach (var p in _behaviourPools)
        {
            _behaviourPoolDict.Add(p.BehaviourType, p);
        }
    }

    /// <summary>Share of pools whose template is loaded, for a loading display.</summary>
    public float InitProgress
    {
        get
        {
            if (_inited)
            {
                return 1f;
            }

            int ready = 0;
            foreach (var p in _behaviourPools)
            {
                if (p.Inited)
                {
                    ready++;
                }
            }

            return ready / (float)_behaviourPools.Length;
        }
    }

    /// <summary>An instance from the pool registered under <paramref name="key"/>; null when there is no such pool.</summary>
    public T GetBehaviour<T>(string key) where T : BehaviourEx
    {
        if (key == null || !_behaviourPoolDict.TryGetValue(key, out var pool))
        {
            return null;
        }

        return pool.Get<T>();
    }

    /// <summary>A model from the pool of its class, made on first use.</summary>
    public T GetModel<T>() where T : Model, new()
    {
        if (!_modelPoolDict.TryGetValue(typeof(T), out var pool))
        {
            pool = new ModelPool();
            _modelPoolDict.Add(typeof(T), pool);
        }

        return pool.Get<T>();
    }
}
