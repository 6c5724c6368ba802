namespace Murkhollow;

/// <summary>Base of plain game models that live outside the scene (map, character, tiles, bag).</summary>
public abstract class Model
{
    protected ModelPool _pool;
    protected int _id;

    protected Model()
    {
        _id = IdGenerator.NewID();
        Init();
    }

    public int ID => _id;

    public virtual void Init()
    {
    }

    public virtual void Release()
    {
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
}
