using System.Text.Json.Serialization;

namespace Murkhollow;

/// <summary>Base of every runtime record: the row position and the row key.</summary>
public class DataInfo
{
    public int id;
    public string key;
}

/// <summary>Base of the runtime records built from table rows.</summary>
public class DataItemInfo : DataInfo
{
}

/// <summary>
/// One stored row of a content table: its unique key and the serialised fields of its record.
/// The runtime record is built from the row on first use and cached until the table is released.
/// </summary>
public abstract class DataItem
{
    /// <summary>The row's unique key within its table, never empty.</summary>
    public string key = "";

    private DataItemInfo _dataInfo;

    /// <summary>The cached runtime record, null until the row is initialised.</summary>
    [JsonIgnore]
    public DataItemInfo Info => _dataInfo;

    public virtual DataItemInfo GetInfo() => new DataItemInfo();

    public virtual bool IsInitialized() => _dataInfo != null;

    public void Init(int id)
    {
        _dataInfo = GetInfo();
        _dataInfo.id = id;
        _dataInfo.key = key;
    }

    public void Release() => _dataInfo = null;
}

/// <summary>A content asset that answers record, id and key queries for one category.</summary>
public abstract class DataObject
{
    protected DataQueryCenter _dataQueryCenter;

    public DataQueryCenter QueryCenter => _dataQueryCenter;

    /// <summary>Moves this table's three query handlers to <paramref name="center"/> (or nowhere when null).</summary>
    public virtual void SetQueryCenter(DataQueryCenter center)
    {
        string category = GetClassName();
        if (_dataQueryCenter != null)
        {
            _dataQueryCenter.Unregister(category, GetData);
            _dataQueryCenter.UnregisterId2Key(category, GetKey);
            _dataQueryCenter.UnregisterKey2Id(category, GetId);
        }

        if (center != null)
        {
            center.Register(category, GetData);
            center.RegisterId2Key(category, GetKey);
            center.RegisterKey2Id(category, GetId);
        }

        _dataQueryCenter = center;
    }

    public virtual DataInfo GetData(int id)
    {
        Log.Fail("{0} have not overrided method 'GetData'", GetType().Name);
        return null;
    }

    public virtual int GetId(string key)
    {
        Log.Fail("{0} have not overrided method 'GetId'", GetType().Name);
        return -1;
    }

    public virtual string GetKey(int id)
    {
        Log.Fail("{0} have not overrided method 'GetKey'", GetType().Name);
        return string.Empty;
    }

    /// <summary>The category the table is registered under; tables answer their runtime record's class name.</summary>
    public virtual string GetClassName() => GetType().Name;
}

/// <summary>Non-generic view of a table, for loaders and tools.</summary>
public interface IDataList
{
    int Count { get; }

    Type RowType { get; }

    string GetClassName();

    IReadOnlyList<DataItem> Rows { get; }

    void Clear();

    void AddItem(DataItem item);
}

/// <summary>One content table: rows in id order and a key map built when the table is registered.</summary>
public abstract class DataListObject<T> : DataObject, IDataList where T : DataItem
{
    protected List<T> _dataList = new();
    protected Dictionary<string, int> _dataDict = new(StringComparer.Ordinal);

    public int Count => _dataList.Count;

    public Type RowType => typeof(T);

    public IReadOnlyList<T> Items => _dataList;

    IReadOnlyList<DataItem> IDataList.Rows => _dataList;

    public T this[int id] => _dataList[id];

    public override void SetQueryCenter(DataQueryCenter center)
    {
        base.SetQueryCenter(center);
        if (_dataQueryCenter != null)
        {
            BuildDictionary();
        }
        else
        {
            ReleaseData();
        }
    }

    public override DataInfo GetData(int id)
    {
        if (id < 0 || id >= _dataList.Count)
        {
            return null;
        }

        var row = _dataList[id];
        if (!row.IsInitialized())
        {
            row.Init(id);
        }

        return row.Info;
    }

    public override int GetId(string key)
    {
        if (key != null && _dataDict.TryGetValue(key, out int id))
        {
            return id;
        }

        Log.Info("{1}:can not find id for {0}.", key, GetClassName());
        return -1;
    }

    public override string GetKey(int id) => id < 0 || id >= _dataList.Count ? string.Empty : _dataList[id].key;

    /// <summary>Maps every row key to its position. A repeated key keeps its first row and is logged.</summary>
    public virtual void BuildDictionary()
    {
        _dataDict.Clear();
        for (int i = 0; i < _dataList.Count; i++)
        {
            if (!_dataDict.TryAdd(_dataList[i].key, i))
            {
                Log.Error("{0}:key {1} is used by rows {2} and {3}.", GetClassName(), _dataList[i].key, _dataDict[_dataList[i].key], i);
            }
        }
    }

    /// <summary>Drops every cached runtime record.</summary>
    public virtual void ReleaseData()
    {
        foreach (var row in _dataList)
        {
            row.Release();
        }
    }

    public void Clear() => _dataList.Clear();

    public void AddItem(T item)
    {
        if (item != null && !string.IsNullOrEmpty(item.key))
        {
            _dataList.Add(item);
        }
    }

    void IDataList.AddItem(DataItem item) => AddItem((T)item);
}
