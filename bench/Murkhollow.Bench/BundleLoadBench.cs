/*
 * Measures what it costs to pack a generated content folder into bundles and to load them back.
 * Setup writes the files under a temporary root, packs them once and does one full load against
 * the cache folder, so the benchmarks start from the same prepared folders. The loading benchmarks
 * differ only in the cache they pass to LoadAll and in the work they add after loading. LoadAll
 * builds a new runtime and bundle manager for each call and shuts the runtime down at the end.
 */
using BenchmarkDotNet.Attributes;
using Murkhollow.Engine;

namespace Murkhollow.Bench;

/// <summary>
/// Start-up asset costs on a made-up content folder about the size of the shipped game: packing it, loading
/// every bundle through the queue (cache cold and warm), and reading the data tables out of the "data" bundle.
/// </summary>
[MemoryDiagnoser]
public class BundleLoadBench
{
    private string _root;
    private string _content;
    private string _built;
    private string _cache;

    [Params(300)]
    public int Icons { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps benchmark processes that run at the same time in separate folders.
        _root = Path.Combine(Path.GetTempPath(), "mh-bench-" + Environment.ProcessId);
        _content = Path.Combine(_root, "content");
        // A fixed seed gives the same bytes on every run, so figures can be compared; random bytes
        // also hardly compress, much like real PNG and OGG data.
        var rng = new System.Random(7);
        void Put(string rel, byte[] bytes)
        {
            string p = Path.Combine(_content, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(p));
            File.WriteAllBytes(p, bytes);
        }

        byte[] Noise(int n)
        {
            var b = new byte[n];
            rng.NextBytes(b);
            return b;
        }

        string[] folders = { "items", "events", "skills", "artifacts", "shards", "suits" };
        // The remainder deals the icons out in turn: 300 icons over six folders gives 50 in each.
        for (int i = 0; i < Icons; i++)
        {
            Put($"icons/{folders[i % folders.Length]}/icon{i}.png", Noise(6 * 1024));
        }

        for (int i = 0; i < 30; i++)
        {
            Put($"sound/Sfx/fx{i}.ogg", Noise(40 * 1024));
        }

        Put("sound/Music/theme.ogg", Noise(1024 * 1024));
        foreach (var lang in L10n.Languages)
        {
            var sb = new System.Text.StringBuilder("{");
            for (int k = 0; k < 800; k++)
            {
                sb.Append(k == 0 ? "" : ",").Append("\"text_").Append(k).Append("\":\"").Append(lang).Append(" text number ").Append(k).Append(" with a few more words\"");
            }

            Put($"l10n/{lang}.json", System.Text.Encoding.UTF8.GetBytes(sb.Append('}').ToString()));
        }

        // Each of the 400 rows refers to text_1 and text_2, keys that exist in the language files
        // written above.
        var cards = new System.Text.StringBuilder("[");
        for (int k = 0; k < 400; k++)
        {
            cards.Append(k == 0 ? "" : ",").Append("{\"key\":\"card").Append(k)
                .Append("\",\"_title\":\"text_1\",\"_onSuccess\":[{\"action\":\"CoinChange\",\"parameters\":[\"1\",\"3\"]}],\"_succActionDialogs\":[\"d\"],\"_succActionDialogDescs\":[\"text_2\"]}");
        }

        Put("data/CardList.json", System.Text.Encoding.UTF8.GetBytes(cards.Append(']').ToString()));
        for (int s = 0; s < 3; s++)
        {
            for (int t = 0; t < 40; t++)
            {
                Put($"maps/style{s}/tiles/tile{t}.prefab.json", System.Text.Encoding.UTF8.GetBytes("{\"template\":\"tile\"}"));
            }
        }

        // LoadAll must pass the same version string as the one packed here.
        _built = BundleBuilder.Write(BundleBuilder.Pack(_content, "1.1.104"), Path.Combine(_root, "built"));
        _cache = Path.Combine(_root, "cache");
        LoadAll(new BundleCache(_cache));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, true);

    [Benchmark]
    public int PackContent() => BundleBuilder.Pack(_content, "1.1.104").bundles.Count;

    [Benchmark]
    public int LoadEveryBundleWarmCache() => LoadAll(new BundleCache(_cache));

    [Benchmark]
    public int LoadEveryBundleInMemoryCache() => LoadAll(new BundleCache(null));

    /// <summary>
    /// The extra work runs once all bundles have arrived. It looks up every card and returns how
    /// many were not null, so the result depends on each lookup.
    /// </summary>
    [Benchmark]
    public int LoadEveryBundleAndReadCards()
    {
        return LoadAll(new BundleCache(_cache), m =>
        {
            var text = m.LoadAsset<TextAsset>("data", "Assets/Data/CardList.json").Text;
            var errors = new List<DataError>();
            var content = DataJson.Read(new[] { new KeyValuePair<string, string>("CardList.json", text) }, errors);
            int built = 0;
            for (int i = 0; i < content.CardList.Count; i++)
            {
                built += content.CardList.GetData(i) != null ? 1 : 0;
            }

            return built;
        });
    }

    private int LoadAll(BundleCache cache, Func<AssetBundles, int> then = null)
    {
        var rt = new EngineRuntime();
        var host = new HeadlessHost(rt);
        var go = new GameObject("bundles");
        // The object stays inactive until Cache is assigned, so the manager first becomes active
        // with its cache in place.
        go.SetActive(false);
        var m = go.AddComponent<AssetBundles>();
        m.Cache = cache;
        go.SetActive(true);
        m.SetupFromFolder(_built, "1.1.104");
        host.RunUntil(m.IsInited, 100);
        var names = m.GetAllAssetBundles();
        int loaded = 0;
        foreach (var n in names)
        {
            // Each callback is counted, whatever it carries, and then passed on to the default
            // response.
            m.DownloadAssetBundle(n, (name, r, e) =>
            {
                loaded++;
                return BaseAssetBundlesManager.DefaultResponse(name, r, e);
            });
        }

        host.RunUntil(() => loaded == names.Length, 10000);
        // Must come before Shutdown, because the callback still reads assets from the manager.
        int result = then?.Invoke(m) ?? loaded;
        rt.Shutdown();
        return result;
    }
}
