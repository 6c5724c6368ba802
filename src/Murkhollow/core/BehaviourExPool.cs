using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>Where pools get their templates: the asset bundle manager in the game, a fixture in tests.</summary>
public interface IPoolTemplateSource
{
    Prefab LoadTemplate(string bundle, string asset);

    void LoadTemplateAsync(string bundle, string asset, Action<Prefab> callback);
}

/// <summary>A pool of idle copies of one template, registered with the pool manager under <see cref="type"/>.</summary>
public class BehaviourExPool : BehaviourEx
{
    /// <summary>Set by the asset layer when it comes up.</summary>
    public static IPoolTemplateSource TemplateSource { get; set; }

    public string assetbundle;
    public string asset;
    public string type;
    public bool initOnAwake;

    protected Prefab _template;
    protected readonly List<BehaviourEx> _freeList = new();

    public string BehaviourType => type;

    public bool Inited => _template != null;

    public int FreeCount => _freeList.Count;

    /// <summary>Lets the composition root or a test hand the template over directly.</summary>
    public void SetTemplate(Prefab template) => _template = template;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        if (initOnAwake)
        {
            InitTemplateAsync();
        }
    }

    public void InitTemplateAsync()
    {
        var source = TemplateSource;
        if (source == null)
        {
            return;
        }

        source.LoadTemplateAsync(assetbundle, asset, t => _template = t);
    }

    public void InitTemplate()
    {
        _template = TemplateSource?.LoadTemplate(assetbundle, asset);
    }

    public void AddToPool(BehaviourEx e)
    {
        e.Release();
        e.Transform.SetParent(Transform, false);
        _freeList.Add(e);
    }

    public T Get<T>() where T : BehaviourEx
    {
        if (_freeList.Count == 0)
        {
            var e = CreateNewElement<T>();
            if (e == null)
            {
                Log.Error("can not create new element for pool {0}", GetType().Name);
                return null;
            }

            AddToPool(e);
        }

        var item = _freeList[^1];
        _freeList.RemoveAt(_freeList.Count - 1);
        item.Transform.SetParent(null, false);
        item.Init(this);
        return item as T;
    }

    public T CreateNewElement<T>() where T : BehaviourEx
    {
        if (_template == null)
        {
            InitTemplate();
        }

        if (_template == null)
        {
            return null;
        }

        var copy = GameObject.Instantiate(_template, Transform, false);
        var c = copy.GetComponent<T>();
        if (c == null)
        {
            GameObject.DestroyImmediate(copy);
        }

        return c;
    }
}
