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
    private bool _destroying;

    public int ID => _id;

    /// <summary>The pool that handed this component out, or null for one placed by hand.</summary>
    public BehaviourExPool Pool => _pool;

    /// <summary>Creation hook: the id, then <see cref="Init"/> without a pool. Overrides call the base first.</summary>
    protected override void Awake()
    {
        _id = IdGenerator.NewID();
        Init(null);
    }

    /// <summary>Destruction hook: <see cref="Release"/>. Overrides call the base first.</summary>
    protected override void OnDestroy()
    {
        _destroying = true;
        Release();
    }

    /// <summary>The engine's frame callback becomes <see cref="LocalUpdate"/>; subclasses never take it themselves.</summary>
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
        // An object on its way out is not hidden first: that would only disturb its siblings' components.
        if (!_destroying && !GameObject.IsDestroyed)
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

    /// <summary>Back to the pool, or destroyed when the component has none. Every pooled visual ends this way.</summary>
    public void RecycleOrDestroy()
    {
        if (!Recycle())
        {
            GameObject.Destroy(GameObject);
        }
    }
}
