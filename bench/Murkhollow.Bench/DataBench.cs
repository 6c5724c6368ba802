using BenchmarkDotNet.Attributes;
using Murkhollow.Engine;

namespace Murkhollow.Bench;

/// <summary>
/// The shipped content tables: reading content/data, building every runtime record once through the data
/// manager (as a run's first look at each row does), and the per-lookup cost of a card by key, the way the
/// game asks (GetId then GetData, and GetDataByKey).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DataBench
{
    private const int Lookups = 1024;

    private string _folder;
    private EngineRuntime _runtime;
    private GameObject _go;
    private DataManager _manager;
    private string[] _cardKeys;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(DataFolders.FindContentFolder(AppContext.BaseDirectory), "data");
        _runtime = new EngineRuntime();
        _go = new GameObject("data");
        _manager = _go.AddComponent<DataManager>();
        var content = Read();
        _manager.SetContent(content);
        TouchEveryRecord();
        _cardKeys = content.CardList.Items.Select(r => r.key).ToArray();
        if (_cardKeys.Length == 0 || _manager.GetDataByKey<CardInfo>(_cardKeys[^1]) == null)
        {
            throw new InvalidOperationException("the shipped card table did not load from " + _folder);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameObject.DestroyImmediate(_go);
        _runtime.Shutdown();
    }

    private DataContent Read()
    {
        var errors = new List<DataError>();
        var content = DataJson.ReadFolder(_folder, errors);
        if (errors.Count > 0)
        {
            throw new InvalidOperationException(string.Join("; ", errors));
        }

        return content;
    }

    private int TouchEveryRecord()
    {
        int built = 0;
        foreach (var table in _manager.Content.Tables)
        {
            string category = table.GetClassName();
            for (int id = 0; id < table.Count; id++)
            {
                if (_manager.GetDataInfo(category, id) != null)
                {
                    built++;
                }
            }
        }

        return built;
    }

    /// <summary>Only reading the 25 JSON tables into rows.</summary>
    [Benchmark]
    public DataContent ReadTables() => Read();

    /// <summary>Reading the tables, registering them and building every runtime record once.</summary>
    [Benchmark]
    public int ReadAndBuildEveryRecord()
    {
        _manager.SetContent(Read());
        return TouchEveryRecord();
    }

    [IterationSetup(Target = nameof(BuildEveryRecord))]
    public void FreshTables() => _manager.SetContent(Read());

    /// <summary>Building every runtime record once from freshly read and registered tables (the reading left out).</summary>
    [Benchmark]
    public int BuildEveryRecord() => TouchEveryRecord();

    /// <summary>One card by key: GetId then GetData (records already built).</summary>
    [Benchmark(OperationsPerInvoke = Lookups)]
    public int GetIdThenGetData()
    {
        int n = 0;
        for (int i = 0; i < Lookups; i++)
        {
            int id = _manager.GetId<CardInfo>(_cardKeys[i % _cardKeys.Length]);
            if (_manager.GetData<CardInfo>(id) != null)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>One card by key through GetDataByKey (records already built).</summary>
    [Benchmark(OperationsPerInvoke = Lookups)]
    public int GetDataByKey()
    {
        int n = 0;
        for (int i = 0; i < Lookups; i++)
        {
            if (_manager.GetDataByKey<CardInfo>(_cardKeys[i % _cardKeys.Length]) != null)
            {
                n++;
            }
        }

        return n;
    }
}
