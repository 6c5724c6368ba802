/*
 * Models are released on the way in and initialised again on the way out, so idle ones sit
 * released.
 */
namespace Murkhollow;

/// <summary>Idle plain models of one class, reused last in, first out.</summary>
public class ModelPool
{
    protected readonly List<Model> _pool = new();

    public int Count => _pool.Count;

    public virtual void AddToPool(Model m)
    {
        m.Release();
        _pool.Add(m);
    }

    public virtual T Get<T>() where T : Model, new()
    {
        if (_pool.Count == 0)
        {
            // The constructor already runs Init, so a new model goes through Init, Release and
            // Init before first use.
            var e = CreateNewElement<T>();
            AddToPool(e);
        }

        var m = _pool[^1];
        _pool.RemoveAt(_pool.Count - 1);
        m.Init();
        return (T)m;
    }

    public virtual T CreateNewElement<T>() where T : Model, new() => new T();
}
