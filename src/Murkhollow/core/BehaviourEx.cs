using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Base of every game component: an id given at creation, and the Init / LocalUpdate / Release lifecycle.
/// Pooled components are handed back with <see cref="Recycle"/> instead of being destroyed.
/// </summary>
public abstract class BehaviourEx : Behaviour
{
    protected int _id;
    protected BehaviourExPool _pool;

    public int ID => _id;

    /// <summary>Creation hook: the id, then <see cref="Init"/> without a pool. Overrides call the base first.</summary>
    protected override void Awake()
    {
        _id = IdGenerator.NewID();
        Init(null);
    }

    /// <summary>Destruction hook.</summary>
    protected override void OnDestroy() => Release();

    protected sealed override void Update() => LocalUpdate(Engine.Time.DeltaTime);

    public virtual void LocalUpdate(float deltaTime)
    {
    }

    /// <summary>Makes the object active and records the pool. Overrides call the base first.</summary>
    public virtual void Init(BehaviourExPool pool)
    {
        GameObject.SetActive(true);
        _pool = pool;
    }

    /// <summary>Makes the object inactive. Overrides call the base, usually last.</summary>
    public virtual void Release()
    {
        if (!GameObject.IsDestroyed)
        {
            GameObject.SetActive(false);
        }
    }

    public bool Recycle()
    {
        if (_pool == null)
        {
            return false;
        }

        _pool.AddToPool(this);
        return true;
    }

    public void RecycleOrDestroy()
    {
        if (!Recycle())
        {
            GameObject.Destroy(GameObject);
        }
    }
}
