/*
 * Gives the asset tests an in-memory bundle server, a ready manager and a record of logs and
 * events. BundleFixture zips the given texts, derives the manifest and index from the bytes and
 * puts them into a FakeFetcher, from which StartManager's manager reads. Tests may change the
 * fetcher's files or the CRCs; a CRC change needs WriteIndex before the manager starts. Capture
 * listens to static events, so it must be disposed at the end of each test.
 */
using System.IO.Hashing;
using System.Text;
using Murkhollow.Engine;

namespace Murkhollow.Tests.Assets;

/// <summary>Serves addresses from memory and counts how often each was asked for; answers can be queued per address.</summary>
internal sealed class FakeFetcher : IWebFetcher
{
    private readonly Dictionary<string, Queue<string>> _errors = new();

    public Dictionary<string, byte[]> Files { get; } = new();

    public List<string> Requests { get; } = new();

    /// <summary>
    /// Replaces errors still queued for the address instead of adding to them.
    /// </summary>
    public void FailNext(string address, params string[] errors) => _errors[address] = new Queue<string>(errors);

    public int Count(string address) => Requests.Count(r => r == address);

    public WebRequest Get(string address)
    {
        // Recorded before the answer is chosen, so failed and missing fetches count too.
        Requests.Add(address);
        // Queued errors come before a stored file. Once they are used up, the file is served
        // again.
        if (_errors.TryGetValue(address, out var q) && q.Count > 0)
        {
            return new CompletedWebRequest(address, null, q.Dequeue());
        }

        return Files.TryGetValue(address, out var b)
            ? new CompletedWebRequest(address, b, null)
            : new CompletedWebRequest(address, null, "file not found");
    }
}

/// <summary>A bundle set made in memory and served at file:///fx/assetbundles.</summary>
internal sealed class BundleFixture
{
    public const string FileRoot = "file:///fx/assetbundles";

    /// <summary>
    /// Shared by the static address helpers, so the fixture built last decides the root for them
    /// all.
    /// </summary>
    public static string Root { get; private set; } = FileRoot;
    public const string Version = "1.1.104";

    public readonly FakeFetcher fetcher = new();
    public readonly Dictionary<string, byte[]> bundles = new();
    public readonly Dictionary<string, uint> crcs = new();

    public BundleFixture(Dictionary<string, Dictionary<string, string>> content, string root = FileRoot)
    {
        // Has to be set before the first call to Address, or the files would be stored under the
        // previous fixture's root.
        Root = root;
        var manifest = new AssetBundleManifest();
        foreach (var (name, assets) in content)
        {
            var bytes = BundleBuilder.Zip(assets.Select(a => (a.Key, Encoding.UTF8.GetBytes(a.Value))));
            bundles[name] = bytes;
            manifest.Add(name, BundleBuilder.Hash(bytes));
        }

        // Built after the content bundles because its JSON needs their hashes. The manifest bundle
        // gets a CRC in the index but no entry in itself.
        bundles["assetbundles"] = BundleBuilder.Zip(new[] { ("assetbundlemanifest", Encoding.UTF8.GetBytes(manifest.ToJson())) });
        foreach (var (name, bytes) in bundles)
        {
            crcs[name] = Crc32.HashToUInt32(bytes);
            fetcher.Files[Address(name)] = bytes;
        }

        WriteIndex();
    }

    public static string Address(string name) => Root + "/" + name;

    public static string IndexAddress => Root + "/assetbundles_" + Version;

    /// <summary>
    /// Takes CRCs from crcs but sizes from bundles, so a test can falsify or remove a CRC alone. A
    /// name in crcs that bundles lacks would throw.
    /// </summary>
    public void WriteIndex() =>
        fetcher.Files[IndexAddress] = Encoding.UTF8.GetBytes(AssetBundleIndex.Write(crcs.Select(kv => (kv.Key, kv.Value, bundles[kv.Key].Length))));

    /// <summary>A manager on a fresh object, with the index read (one frame run per fetch step).</summary>
    public AssetBundles StartManager(HeadlessHost host, BundleCache cache = null)
    {
        var go = new GameObject("bundles");
        // The object stays inactive until the fetcher, cache and network check are set, so the
        // component does not become active without them.
        go.SetActive(false);
        var m = go.AddComponent<AssetBundles>();
        m.Fetcher = fetcher;
        m.Cache = cache ?? new BundleCache(null);
        m.NetworkAvailable = () => true;
        go.SetActive(true);
        m.StartCoroutine(m.StartDownloadInfo(Root, AssetBundles.VersionNumber(Version), IndexAddress, false));
        // The result is ignored: if the manager does not initialise within the limit, it is
        // returned as it is, which the missing manifest test relies on.
        host.RunUntil(m.IsInited, 30);
        return m;
    }
}

/// <summary>Collects what the game logs and the events the asset layer raises, for one test.</summary>
internal sealed class Capture : IDisposable
{
    private readonly GameObject _logObject;

    public Capture()
    {
        Log.LogFolder = Path.Combine(Path.GetTempPath(), "murkhollow-tests-log");
        _logObject = new GameObject("log");
        _logObject.AddComponent<Log>();
        EngineConsole.MessageReceived += OnMessage;
        AssetEvents.Raised += OnEvent;
    }

    public List<string> Lines { get; } = new();

    public List<(string Name, EventArgs Args)> Events { get; } = new();

    private void OnMessage(string text, string stack, LogType type)
    {
        lock (Lines)
        {
            Lines.Add(text);
        }
    }

    private void OnEvent(string name, EventArgs args) => Events.Add((name, args));

    public void Dispose()
    {
        // These events are static, so a handler left attached would keep this capture alive and
        // feed it messages from later tests.
        EngineConsole.MessageReceived -= OnMessage;
        AssetEvents.Raised -= OnEvent;
        GameObject.DestroyImmediate(_logObject);
    }
}
