/*
 * Turns a manifest address into a table of bundle records, then opens bundles on request and
 * serves their assets. StartDownloadInfo runs first: it optionally reads a CRC index, opens the
 * manifest bundle, resets the old state and builds one record per listed bundle. Names queued
 * through DownloadAssetBundle are worked off by one coroutine, DownloadQueue, which fetches
 * through FetchBundle, classifies the outcome, asks the entry's callback for a response and lets
 * ApplyResponse change the queue. LoadAsset and its relatives only read bundles that are already
 * open in a record. All coroutines share the records, the queue and a generation number; raising
 * that number makes a queue routine that is still waiting drop its work.
 */
using System.Collections;
using System.IO.Hashing;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Knows the bundles listed in the manifest, fetches them one at a time through a queue (from the cache,
/// the read-only content folder or the web), checks each against its CRC before use, and answers asset
/// loads by bundle name and asset path.
/// </summary>
public class BaseAssetBundlesManager : BehaviourEx
{
    /// <summary>
    /// The numeric values index __defaultResponses, so a new result needs an entry at the same
    /// position there.
    /// </summary>
    public enum DownloadResult
    {
        Success = 0,
        NoNetwork = 1,
        CanNotConnect = 2,
        NotAvilableName = 3,
        NoEnoughSpace = 4,
        AlreadyLoaded = 5,
        Unknown = 6,
        Count = 7,
    }

    /// <summary>
    /// What the queue does with its front entry after an attempt; ApplyResponse carries it out.
    /// </summary>
    public enum DownloadResponse
    {
        Continue = 0,
        Retry = 1,
        Skip = 2,
        Abort = 3,
        Pause = 4,
        Count = 5,
    }

    /// <summary>
    /// Called by the queue after each attempt on an entry, so one entry can see several calls when
    /// it answers Retry or Pause. The error is empty for Success, NoEnoughSpace and AlreadyLoaded.
    /// </summary>
    public delegate DownloadResponse DownloadCallback(string name, DownloadResult result, string error);

    public class AssetBundleExtraInfo
    {
        /// <summary>
        /// Expected CRC-32 of the whole bundle file; 0 turns the check off in FetchBundle.
        /// </summary>
        public uint crc;
        public int size;
    }

    public class AssetBundleRecord
    {
        public string name;
        /// <summary>
        /// Cache key of the bundle. The manifest bundle's record has none, because that bundle is
        /// cached under its version instead.
        /// </summary>
        public string hash;
        public bool ready;
        /// <summary>
        /// Index entry of the bundle; null when no index was read or the index does not list it,
        /// and the bundle is then fetched with CRC 0, that is, unchecked.
        /// </summary>
        public AssetBundleExtraInfo extra;
        /// <summary>
        /// The open bundle, owned by this record; null until it is loaded and again after Unload.
        /// </summary>
        public AssetBundle assetbundle;
    }

    public class AssetBundleDownload
    {
        /// <summary>
        /// Null marks a name refused when it was queued; the queue reports it as NotAvilableName
        /// without fetching.
        /// </summary>
        public string name;
        /// <summary>
        /// Null when no root path was known at queueing time; the queue then builds the address
        /// when the entry's turn comes.
        /// </summary>
        public string path;
        public WebRequest www;
        public DownloadCallback callback;
    }

    /// <summary>Outcome of one bundle fetch: the opened bundle, or the error text.</summary>
    public sealed class BundleRequest
    {
        public AssetBundle assetBundle;
        public string error;

        /// <summary>
        /// An empty error text still counts as an error; only null means success.
        /// </summary>
        public bool IsError => error != null;
    }

    public const string NoSuchBundleError = "asset bundle dost not exist.";
    public const string NameNotAllowedError = "asset bundle name is not allowed.";
    public const float RetryDelay = 3f;

    /// <summary>
    /// Indexed by the numeric value of DownloadResult, so the order here must follow that enum.
    /// Count has no entry.
    /// </summary>
    private static readonly DownloadResponse[] __defaultResponses =
    {
        DownloadResponse.Continue, // Success
        DownloadResponse.Abort, // NoNetwork
        DownloadResponse.Retry, // CanNotConnect
        DownloadResponse.Skip, // NotAvilableName
        DownloadResponse.Abort, // NoEnoughSpace
        DownloadResponse.Continue, // AlreadyLoaded
        DownloadResponse.Skip, // Unknown
    };

    /// <summary>
    /// Holds the manifest bundle's record as well as the listed bundles. Names are compared by
    /// exact case.
    /// </summary>
    protected readonly Dictionary<string, AssetBundleRecord> _assetBundleDict = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same names as _assetBundleDict, each once, in the order they were added, because a
    /// dictionary promises no enumeration order. AddRecord and ResetAll keep the two in step.
    /// </summary>
    protected readonly List<string> _recordOrder = new();
    protected AssetBundleManifest _manifest;
    protected string _assetbundleRootPath;
    protected int _manifestVersion = -1;
    protected AssetBundle _manifestAssetBundle;
    protected readonly List<AssetBundleDownload> _downloadList = new();
    protected bool _downloading;
    /// <summary>
    /// Wait in seconds before the queue's next pass: 0 normally, RetryDelay after Retry. A negative
    /// value, set by Pause, means one frame per pass.
    /// </summary>
    protected float _downloadTimeout;
    /// <summary>
    /// Raised by each StopDownload. A queue routine keeps the number it was started with and ends
    /// once the two differ, so an old routine cannot work on a newer queue.
    /// </summary>
    private int _queueGeneration;
    /// <summary>
    /// Tells a bundle missing from an index that was read, which is worth a warning, from the case
    /// where there was no index at all.
    /// </summary>
    private bool _indexRead;

    /// <summary>How addresses are fetched; tests hand in a fake.</summary>
    public IWebFetcher Fetcher { get; set; } = DefaultWebFetcher.Shared;

    private BundleCache _cache;

    /// <summary>Where fetched bundles are kept between sessions.</summary>
    public BundleCache Cache
    {
        // Created on first read, so a cache set beforehand prevents the default from being built;
        // after setting null, the next read builds the default again.
        get => _cache ??= CreateDefaultCache();
        set => _cache = value;
    }

    /// <summary>The cache used when none was given: in memory for the session.</summary>
    protected virtual BundleCache CreateDefaultCache() => new(null);

    /// <summary>Whether the device has a network at all (decides NoNetwork after a failed fetch).</summary>
    public Func<bool> NetworkAvailable { get; set; } = () => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();

    /// <summary>Raised for every queued bundle that did not load, with the result and the reason.</summary>
    public event Action<string, DownloadResult, string> BundleFailed;

    public string RootPath => _assetbundleRootPath;

    public int ManifestVersion => _manifestVersion;

    /// <summary>
    /// Stays true while the queue routine idles on an empty list; it turns false through
    /// StopDownload or an Abort response, not when the last entry is done. QueueLength tells
    /// whether entries are left.
    /// </summary>
    public bool Downloading => _downloading;

    public int QueueLength => _downloadList.Count;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        ResetAll();
    }

    /// <summary>
    /// Resets before the base class releases, so open bundles are unloaded and the queue is
    /// invalidated first.
    /// </summary>
    public override void Release()
    {
        ResetAll();
        base.Release();
    }

    /// <summary>
    /// True once StartDownloadInfo has built the records, until the next ResetAll.
    /// </summary>
    public virtual bool IsInited() => _manifest != null;

    public AssetBundleRecord GetRecord(string name) =>
        name != null && _assetBundleDict.TryGetValue(name, out var r) ? r : null;

    /// <summary>A bare path becomes a "file://" address; an address that already names file, http or https is kept.</summary>
    public static string FormatAddressForWWW(string address) =>
        address.Contains("file://", StringComparison.Ordinal) ||
        address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ||
        address.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            ? address
            : "file://" + address;

    /// <summary>
    /// Takes the text after the last slash of either kind: "out/assetbundles" gives "assetbundles",
    /// a path without a slash is returned whole, and one that ends in a slash gives an empty name.
    /// </summary>
    public static string GetAssetBundleName(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "";
        }

        int i = path.LastIndexOfAny(new[] { '/', '\\' });
        return i < 0 ? path : path.Substring(i + 1);
    }

    /// <summary>
    /// Trims trailing slashes from the root first, so "out/" and "out" with "data" both give
    /// "out/data".
    /// </summary>
    public static string CombineAddress(string root, string name) => root.TrimEnd('/', '\\') + "/" + name;

    public bool CheckAssetBundle(string name, string hash) => Cache.IsCached(name, hash);

    public bool CheckAssetBundle(string name, int version) => Cache.IsCached(name, BundleCache.VersionKey(version));

    public static DownloadResponse DefaultResponse(string name, DownloadResult result, string error)
    {
        int i = (int)result;
        // A value outside the table, such as Count (7 against 7 entries), is answered with Skip.
        return i >= 0 && i < __defaultResponses.Length ? __defaultResponses[i] : DownloadResponse.Skip;
    }

    /// <summary>Text from the application's built-in resources; null when there is none.</summary>
    protected virtual string LoadResourceText(string path) => null;

    /// <summary>
    /// Loads the manifest and rebuilds all records from it. A failure before ResetAll leaves the
    /// earlier manifest, records and queue untouched; success is visible through ManifestVersion
    /// and RootPath, since no callback is given. The address names the bundle folder and must not
    /// end in a slash, because its last segment is also the manifest bundle's name.
    /// </summary>
    public IEnumerator StartDownloadInfo(string address, int version, string extraAddress, bool extraFromResources)
    {
        Dictionary<string, AssetBundleExtraInfo> extra = null;
        if (!string.IsNullOrEmpty(extraAddress))
        {
            string text;
            if (extraFromResources)
            {
                text = LoadResourceText(extraAddress);
                if (text == null)
                {
                    Log.Error("Can not Load text from {0}", extraAddress);
                    yield break;
                }
            }
            else
            {
                WebRequest answer = null;
                yield return DownloadByWWW(FormatAddressForWWW(extraAddress), r => answer = r);
                if (answer == null || answer.Error != null)
                {
                    yield break;
                }

                text = answer.Text;
            }

            extra = AssetBundleIndex.Parse(text);
        }

        address = FormatAddressForWWW(address);
        string manifestName = GetAssetBundleName(address);
        // The manifest bundle lies inside the folder and shares its name: "out/assetbundles" leads
        // to "out/assetbundles/assetbundles", the layout BundleBuilder.Write produces.
        string location = CombineAddress(address, manifestName);

        uint crc = 0;
        if (extra != null)
        {
            // Once an index is used, it must list the manifest bundle too; otherwise loading stops
            // here instead of going on unchecked. BundleBuilder.Pack includes that bundle in its
            // index.
            if (!extra.TryGetValue(manifestName, out var info))
            {
                Log.Error("Cant not find extra information of {0}", manifestName);
                yield break;
            }

            crc = info.crc;
        }

        BundleRequest req = null;
        yield return DownloadAssetBundle(location, version, crc, (n, r) => req = r);
        if (req == null || req.IsError)
        {
            yield break;
        }

        // Only now is the old state dropped, since the new manifest bundle is open. This also
        // unloads the old bundles and clears the download queue. If the manifest asset proves
        // unreadable below, only the manifest bundle's record remains and IsInited is false.
        ResetAll();
        var manifestRecord = new AssetBundleRecord { name = manifestName, assetbundle = req.assetBundle, ready = true };
        AddRecord(manifestRecord);

        var manifest = req.assetBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
        if (manifest == null)
        {
            Log.Error("bundle {0} holds no readable {1}", manifestName, AssetBundleManifest.AssetName);
            yield break;
        }

        CreateAssetBundleList(manifest);
        if (extra != null)
        {
            foreach (var r in _assetBundleDict.Values)
            {
                // Runs over the manifest bundle's record too; names the index lacks get null and
                // are later fetched without a CRC check.
                r.extra = extra.TryGetValue(r.name, out var e) ? e : null;
            }
        }

        _indexRead = extra != null;
        _manifest = manifest;
        _manifestVersion = version;
        _assetbundleRootPath = address;
    }

    /// <summary>
    /// The callback also runs after a failed request, so callers must look at Error before using
    /// the text.
    /// </summary>
    public IEnumerator DownloadByWWW(string address, Action<WebRequest> callback)
    {
        var www = Fetcher.Get(address);
        yield return www;
        if (www.Error != null)
        {
            Log.Error("error {1} occurs when trying to get content from {0}", address, www.Error);
        }

        callback?.Invoke(www);
    }

    /// <summary>Loads the bundle at an address through the cache under its version (the manifest bundle).</summary>
    public IEnumerator DownloadAssetBundle(string addr, int version, uint crc, Action<string, BundleRequest> callback)
    {
        // The name comes from the address and is what FetchBundle checks and caches under, so the
        // last segment must be the bundle's name.
        string name = GetAssetBundleName(addr);
        var req = new BundleRequest();
        yield return FetchBundle(addr, name, BundleCache.VersionKey(version), crc, req);
        if (req.IsError)
        {
            Log.Error("error {0} occurs when trying to download asset bundle {1} with version {2}", req.error, name, version);
        }

        callback?.Invoke(name, req);
    }

    /// <summary>Loads the bundle at an address through the cache under its hash, and records the outcome.</summary>
    public IEnumerator DownloadAssetBundle(string addr, string hash, uint crc, Action<string, BundleRequest> callback)
    {
        string name = GetAssetBundleName(addr);
        var req = new BundleRequest();
        yield return FetchBundle(addr, name, hash, crc, req);
        if (req.IsError)
        {
            Log.Error("error {0} occurs when trying to download asset bundle {1} with hash {2}", req.error, name, hash);
        }

        // The record is looked up only after the fetch, as the records may have been replaced
        // meanwhile; a name without a record still reaches the callback.
        var rec = GetRecord(name);
        if (rec != null)
        {
            rec.ready = true;
            rec.assetbundle = req.assetBundle;
        }

        callback?.Invoke(name, req);
    }

    /// <summary>
    /// Must stay the same checksum that BundleBuilder.Pack writes to the index, or every checked
    /// bundle would be refused.
    /// </summary>
    public static uint Crc(byte[] bytes) => Crc32.HashToUInt32(bytes);

    /// <summary>Cache first (re-checked against the CRC), else the address; the bytes are checked before they are opened or cached.</summary>
    private IEnumerator FetchBundle(string addr, string name, string key, uint crc, BundleRequest req)
    {
        // The name becomes part of the cache key and may come from a remote address, so it is
        // checked before the cache or the fetcher is touched. An iterator cannot have out
        // parameters, hence the outcome goes into req.
        if (!AssetNames.IsSafeBundleName(name))
        {
            req.error = NameNotAllowedError;
            yield break;
        }

        byte[] bytes = Cache.Read(name, key);
        if (bytes != null && crc != 0 && Crc(bytes) != crc)
        {
            Log.Warn("cached asset bundle {0} fails its CRC check, fetching it again", name);
            // The damaged entry is removed and bytes set to null, which sends this same attempt on
            // to the address.
            Cache.Remove(name, key);
            bytes = null;
        }

        bool fromCache = bytes != null;
        if (!fromCache)
        {
            var www = Fetcher.Get(addr);
            yield return www;
            if (www.Error != null)
            {
                req.error = www.Error;
                yield break;
            }

            bytes = www.Bytes ?? Array.Empty<byte>();
            if (crc != 0)
            {
                uint actual = Crc(bytes);
                if (actual != crc)
                {
                    req.error = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                        "CRC mismatch: expected {0}, got {1}", crc, actual);
                    Log.Error("asset bundle {0} fails its CRC check (expected {1}, got {2}); it is not used", name, crc, actual);
                    yield break;
                }
            }
        }

        var bundle = AssetBundle.FromBytes(name, bytes, out string openError);
        if (bundle == null)
        {
            req.error = openError;
            // A cached entry that cannot be opened is removed, yet this attempt still fails; only
            // the next one fetches from the address.
            if (fromCache)
            {
                Cache.Remove(name, key);
            }

            yield break;
        }

        // Stored after opening, so bytes that do not form a bundle are not cached. A failed store
        // only warns and the bundle is still handed out; the queue notices the missing cache entry
        // and reports NoEnoughSpace.
        if (!fromCache && !Cache.TryStore(name, key, bytes, out string storeError))
        {
            Log.Warn("asset bundle {0} could not be cached: {1}", name, storeError);
        }

        req.assetBundle = bundle;
    }

    public void CreateAssetBundleList(AssetBundleManifest manifest)
    {
        foreach (var name in manifest.GetAllAssetBundles())
        {
            AddAssetBundleRecord(name, manifest.GetAssetBundleHash(name));
        }
    }

    public void AddAssetBundleRecord(string name, string hash)
    {
        var rec = new AssetBundleRecord { name = name, hash = hash, ready = CheckAssetBundle(name, hash) };
        // A repeated name keeps its place in _recordOrder; the old record's bundle is unloaded
        // first, since nothing would refer to it after the replacement.
        if (_assetBundleDict.TryGetValue(name, out var old))
        {
            Log.Warn("multiple add asset bundle info {0}", name);
            Unload(old, true);
            _assetBundleDict[name] = rec;
            return;
        }

        AddRecord(rec);
    }

    private void AddRecord(AssetBundleRecord rec)
    {
        if (!_assetBundleDict.ContainsKey(rec.name))
        {
            _recordOrder.Add(rec.name);
        }

        _assetBundleDict[rec.name] = rec;
    }

    /// <summary>
    /// Does nothing for a null record or one without an open bundle, so callers need not check.
    /// Afterwards ready says only whether the cache holds the bundle.
    /// </summary>
    public void Unload(AssetBundleRecord record, bool unloadAll)
    {
        if (record?.assetbundle == null)
        {
            return;
        }

        record.assetbundle.Unload(unloadAll);
        record.ready = CheckAssetBundle(record.name, record.hash);
        record.assetbundle = null;
    }

    /// <summary>
    /// The queue is stopped first, so no routine goes on with records that are about to vanish.
    /// Unload changes the records but not the name list, which makes it fine to call inside the
    /// loop.
    /// </summary>
    public void ResetAll()
    {
        StopDownload();
        _manifestVersion = -1;
        _manifest = null;
        foreach (var name in _recordOrder)
        {
            var rec = _assetBundleDict[name];
            if (rec.assetbundle != null)
            {
                Log.Debug("unloading asset bundle {0}...", name);
                Unload(rec, true);
            }
        }

        _assetBundleDict.Clear();
        _recordOrder.Clear();
    }

    /// <summary>
    /// Dropped entries get no callback. A fetch under way is not interrupted; its routine sees the
    /// raised generation when it resumes and ends.
    /// </summary>
    public void StopDownload()
    {
        _downloading = false;
        _downloadTimeout = 0;
        _downloadList.Clear();
        _queueGeneration++;
    }

    /// <summary>The names of every record, the manifest bundle first, in manifest order.</summary>
    public string[] GetAllAssetBundleNames() => _recordOrder.ToArray();

    public virtual void DownloadAssetBundle(string name, DownloadCallback callback)
    {
        bool safe = AssetNames.IsSafeBundleName(name);
        // A refused name is queued as well, with a null name, so its callback hears of the failure
        // in turn like any other.
        _downloadList.Add(new AssetBundleDownload
        {
            name = safe ? name : null,
            path = safe && _assetbundleRootPath != null ? CombineAddress(_assetbundleRootPath, name) : null,
            callback = callback,
        });
        // One routine serves all entries; while it runs, a new entry only has to be in the list.
        if (!_downloading)
        {
            _downloading = true;
            StartCoroutine(DownloadQueue(_queueGeneration));
        }
    }

    private IEnumerator DownloadQueue(int generation)
    {
        _downloading = true;
        while (true)
        {
            // After Pause the same front entry is handled again one frame later, and so on until
            // its callback answers differently.
            if (_downloadTimeout < 0)
            {
                yield return null;
            }
            else
            {
                yield return new WaitForSeconds(_downloadTimeout);
                // The wait may have outlived a StopDownload; the timeout then belongs to a newer
                // routine and must not be overwritten.
                if (generation == _queueGeneration)
                {
                    _downloadTimeout = 0;
                }
            }

            if (generation != _queueGeneration || !_downloading)
            {
                if (generation == _queueGeneration)
                {
                    _downloadList.Clear();
                }

                yield break;
            }

            if (_downloadList.Count == 0)
            {
                // An empty list does not end the routine: it waits again and picks up whatever is
                // queued later.
                continue;
            }

            var head = _downloadList[0];
            string name = head.name;
            DownloadResult result;
            string error;
            if (name == null)
            {
                result = DownloadResult.NotAvilableName;
                error = NameNotAllowedError;
            }
            else if (!_assetBundleDict.TryGetValue(name, out var rec))
            {
                result = DownloadResult.NotAvilableName;
                error = NoSuchBundleError;
            }
            else if (rec.assetbundle != null)
            {
                result = DownloadResult.AlreadyLoaded;
                error = "";
            }
            else
            {
                if (_indexRead && rec.extra == null)
                {
                    Log.Warn("asset bundle {0} has no CRC in the index; it is used unchecked", name);
                }

                BundleRequest req = null;
                string path = head.path ?? CombineAddress(_assetbundleRootPath ?? "", name);
                yield return DownloadAssetBundle(path, rec.hash, rec.extra?.crc ?? 0, (n, r) => req = r);
                if (generation != _queueGeneration)
                {
                    // Reset while the fetch was under way: the outcome belongs to nobody.
                    req?.assetBundle?.Unload(true);
                    yield break;
                }

                if (req != null && !req.IsError)
                {
                    // The bundle is open in both cases; the cache decides the result. With the
                    // default responses, NoEnoughSpace means Abort, which unloads it again and
                    // empties the queue.
                    result = CheckAssetBundle(name, rec.hash) ? DownloadResult.Success : DownloadResult.NoEnoughSpace;
                    error = "";
                }
                else
                {
                    error = req?.error ?? "";
                    // The network is checked first, since without one the error text says little
                    // about the server. With a network, a text containing "404" gives
                    // CanNotConnect, retried by default, and an error without any of the listed
                    // codes gives Unknown, skipped by default.
                    result = !NetworkAvailable() ? DownloadResult.NoNetwork
                        : IsServerRefusal(error) ? DownloadResult.CanNotConnect
                        : DownloadResult.Unknown;
                }
            }

            if (result != DownloadResult.Success && result != DownloadResult.AlreadyLoaded)
            {
                // Raised once per failed attempt, before the entry's own callback, so a bundle
                // that is retried twice in vain is reported three times.
                BundleFailed?.Invoke(name ?? "", result, error);
            }

            var response = head.callback != null ? head.callback(name ?? "", result, error) : DefaultResponse(name, result, error);
            // The callback or an event handler may have called ResetAll or StopDownload; the
            // response must then not touch the new queue.
            if (generation != _queueGeneration)
            {
                yield break;
            }

            ApplyResponse(head, response);
            if (!_downloading)
            {
                // Aborted: this routine ends now, so a download queued later starts a fresh one.
                yield break;
            }
        }
    }

    private static bool IsServerRefusal(string error)
    {
        foreach (var code in new[] { "400", "401", "402", "403", "404", "405" })
        {
            if (error.Contains(code, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Retry and Pause leave the entry at the front, so it is tried again before the others;
    /// Continue and Skip remove it. Abort drops every remaining entry without calling its callback.
    /// A refused entry has no record, which Unload accepts.
    /// </summary>
    private void ApplyResponse(AssetBundleDownload head, DownloadResponse response)
    {
        var rec = GetRecord(head.name);
        switch (response)
        {
            case DownloadResponse.Continue:
                _downloadList.Remove(head);
                _downloadTimeout = 0;
                break;
            case DownloadResponse.Retry:
                Unload(rec, false);
                head.www = null;
                _downloadTimeout = RetryDelay;
                break;
            case DownloadResponse.Skip:
                Unload(rec, false);
                _downloadList.Remove(head);
                break;
            case DownloadResponse.Abort:
                Unload(rec, false);
                head.www = null;
                _downloadList.Clear();
                _downloading = false;
                break;
            case DownloadResponse.Pause:
                _downloadTimeout = -1;
                break;
        }
    }

    /// <summary>The asset paths of a loaded bundle, sorted; empty when it is unknown or not loaded.</summary>
    public IEnumerable<string> GetAssetNames(string assetbundleName) =>
        GetRecord(assetbundleName)?.assetbundle?.GetAllAssetNames() ?? Enumerable.Empty<string>();

    /// <summary>(asset path, text) of every asset of a loaded bundle whose path passes <paramref name="filter"/>, in path order.</summary>
    public List<KeyValuePair<string, string>> LoadTexts(string assetbundleName, Func<string, bool> filter)
    {
        var list = new List<KeyValuePair<string, string>>();
        foreach (var path in GetAssetNames(assetbundleName))
        {
            if (filter != null && !filter(path))
            {
                continue;
            }

            // The asset is requested as text, and one that yields null is left out of the list.
            var text = LoadAsset<TextAsset>(assetbundleName, path);
            if (text != null)
            {
                list.Add(new KeyValuePair<string, string>(path, text.Text));
            }
        }

        return list;
    }

    /// <summary>
    /// Never starts a download: an unknown or unopened bundle gives null and an info line, so the
    /// bundle must have gone through the queue before.
    /// </summary>
    public virtual T LoadAsset<T>(string assetbundleName, string assetName) where T : class
    {
        var rec = GetRecord(assetbundleName);
        if (rec == null)
        {
            Log.Info("Can not find AssetBundle {0}", assetbundleName);
            return null;
        }

        if (rec.assetbundle == null)
        {
            Log.Info("AssetBundle {0} is not loaded.", assetbundleName);
            return null;
        }

        return rec.assetbundle.LoadAsset<T>(assetName);
    }

    /// <summary>
    /// The callback runs before this method returns when the bundle is unknown or not loaded, and a
    /// frame later otherwise; callers must cope with both. Without a callback nothing is loaded.
    /// </summary>
    public virtual void LoadAssetAsync<T>(string assetbundleName, string assetName, Action<T> callback) where T : class
    {
        if (callback == null)
        {
            return;
        }

        var rec = GetRecord(assetbundleName);
        if (rec == null)
        {
            Log.Info("Can not find AssetBundle {0}", assetbundleName);
            callback(null);
            return;
        }

        if (rec.assetbundle == null)
        {
            Log.Info("AssetBundle {0} is not loaded.", assetbundleName);
            callback(null);
            return;
        }

        StartCoroutine(LoadAssetNextFrame(rec, assetName, callback));
    }

    private static IEnumerator LoadAssetNextFrame<T>(AssetBundleRecord rec, string assetName, Action<T> callback) where T : class
    {
        yield return null;
        // The bundle is read from the record again after the frame, because it may have been
        // unloaded in between; the callback then gets null.
        callback(rec.assetbundle?.LoadAsset<T>(assetName));
    }
}
