namespace Murkhollow;

/// <summary>
/// Handlers grouped by category. The most recent registration of a category answers its queries;
/// a category nothing registered answers the null value.
/// </summary>
public class GenericQuery<TResult, TArg>
{
    private readonly Dictionary<string, List<Func<TArg, TResult>>> _dataQueryHandlers = new(StringComparer.Ordinal);
    private Func<TResult> _null;

    public GenericQuery()
    {
        _null = Null;
    }

    public virtual TResult Null() => default;

    public void SetNullValue(Func<TResult> func) => _null = func ?? Null;

    public void Register(string key, Func<TArg, TResult> handler)
    {
        if (!_dataQueryHandlers.TryGetValue(key, out var list))
        {
            list = new List<Func<TArg, TResult>>();
            _dataQueryHandlers.Add(key, list);
        }

        list.Insert(0, handler);
    }

    public void Unregister(string key, Func<TArg, TResult> handler)
    {
        if (!_dataQueryHandlers.TryGetValue(key, out var list))
        {
            return;
        }

        list.Remove(handler);
        if (list.Count == 0)
        {
            _dataQueryHandlers.Remove(key);
        }
    }

    public TResult Query(string category, TArg arg)
    {
        if (category != null && _dataQueryHandlers.TryGetValue(category, out var list) && list.Count > 0)
        {
            return list[0](arg);
        }

        return _null();
    }
}

/// <summary>
/// The component content is queried through: by category (a runtime record's class name) and an id or a key.
/// </summary>
public class DataQueryCenter : BehaviourEx
{
    private readonly GenericQuery<DataInfo, int> _queryCenter = new();
    private readonly GenericQuery<int, string> _idQuery = new();
    private readonly GenericQuery<string, int> _keyQuery = new();

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _idQuery.SetNullValue(() => -1);
    }

    public void Register(string category, Func<int, DataInfo> handler) => _queryCenter.Register(category, handler);

    public void Unregister(string category, Func<int, DataInfo> handler) => _queryCenter.Unregister(category, handler);

    public void RegisterId2Key(string category, Func<int, string> handler) => _keyQuery.Register(category, handler);

    public void UnregisterId2Key(string category, Func<int, string> handler) => _keyQuery.Unregister(category, handler);

    public void RegisterKey2Id(string category, Func<string, int> handler) => _idQuery.Register(category, handler);

    public void UnregisterKey2Id(string category, Func<string, int> handler) => _idQuery.Unregister(category, handler);

    public DataInfo GetDataInfo(string category, int id) => _queryCenter.Query(category, id);

    /// <summary>The record of class <typeparamref name="T"/> at <paramref name="id"/>, or null.</summary>
    public T GetData<T>(int id) where T : DataInfo => _queryCenter.Query(typeof(T).Name, id) as T;

    /// <summary>The id of the <typeparamref name="T"/> row with <paramref name="key"/>, or -1.</summary>
    public int GetId<T>(string key) where T : DataInfo => _idQuery.Query(typeof(T).Name, key);

    /// <summary>The key of the <typeparamref name="T"/> row at <paramref name="id"/>; empty out of range, null for an unknown class.</summary>
    public string GetKey<T>(int id) where T : DataInfo => _keyQuery.Query(typeof(T).Name, id);

    /// <summary>The record of class <typeparamref name="T"/> with <paramref name="key"/>, or null.</summary>
    public T GetDataByKey<T>(string key) where T : DataInfo => GetData<T>(GetId<T>(key));
}
