/*
 * Exercises the bundle manager, its index parser, the manifest reader and the asset path rules
 * without a network or real bundle files. Tests of the manager build a BundleFixture, whose
 * bundles are zipped in memory and answered by a FakeFetcher, and call StartManager to get a
 * manager that has read its index. They then queue downloads with a callback, and the value the
 * callback returns decides what the queue does with its head. Nothing moves until the host
 * inherited from AssetTestBase runs frames, so outcomes are checked after RunUntil or RunFrames.
 * Log text is read from the inherited capture.
 */
using Murkhollow.Engine;
using static Murkhollow.BaseAssetBundlesManager;

namespace Murkhollow.Tests.Assets;

public class AssetBundleManagerTests : AssetTestBase
{
    /// <summary>
    /// Builds a new fixture on each call, so a test may change its CRCs, files or queued errors
    /// without touching another test's set.
    /// </summary>
    private static BundleFixture TwoBundles() => new(new()
    {
        ["data"] = new() { ["Assets/Data/Localization/en.asset"] = "{\"ids_ok\":\"OK\"}" },
        ["ui_items"] = new() { ["Assets/UI/Items/potion.json"] = "{}" },
    });

    /// <summary>
    /// The CRC 4000000000 is above int.MaxValue (2147483647), so it only fits an unsigned value.
    /// The other rows show that a carriage return from a Windows line ending, leading spaces and
    /// text after the size do not spoil a line.
    /// </summary>
    [Theory]
    [InlineData("ui_items\t4000000000\t2048", "ui_items", 4000000000u, 2048)]
    [InlineData("ui_items\t4000000000\t2048\r", "ui_items", 4000000000u, 2048)]
    [InlineData("  data\t17\t5 trailing", "data", 17u, 5)]
    public void Index_line_gives_crc_and_size(string line, string name, uint crc, int size)
    {
        // The junk line in front must be skipped rather than end the parse, which is why exactly
        // one entry is expected.
        var map = AssetBundleIndex.Parse("junk line\n" + line + "\n");
        Assert.Single(map);
        Assert.Equal(crc, map[name].crc);
        Assert.Equal(size, map[name].size);
    }

    /// <summary>
    /// The rows break one rule each: spaces in place of tabs, a negative CRC, and 99999999999,
    /// which is larger than uint.MaxValue (4294967295). A bad line gives an empty map, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("ui_items 4000000000 2048")]
    [InlineData("ui_items\t-1\t2048")]
    [InlineData("ui_items\t99999999999\t2048")]
    public void Index_lines_without_tabs_or_with_bad_numbers_are_ignored(string line) =>
        Assert.Empty(AssetBundleIndex.Parse(line));

    /// <summary>
    /// The sizes come from the index, while the manifest bundle itself is already loaded by the
    /// time the manager counts as initialised.
    /// </summary>
    [Fact]
    public void Index_is_read_and_every_bundle_gets_its_record_and_extra_information()
    {
        var fx = TwoBundles();
        var m = fx.StartManager(host);

        Assert.True(m.IsInited());
        // The manifest's own bundle, assetbundles, is listed beside the content bundles, so counts
        // taken from this list are one higher than the content.
        Assert.Equal(new[] { "assetbundles", "data", "ui_items" }, m.GetAllAssetBundles());
        Assert.Equal(fx.bundles["data"].Length, m.GetSize("data"));
        // Progress has three cases here: 1 for a loaded bundle, 0 for a known bundle not yet
        // loaded, and -1 for a name the manager does not know.
        Assert.Equal(1, m.Progress("assetbundles"));
        Assert.Equal(0, m.Progress("data"));
        Assert.Equal(-1, m.Progress("nope"));
        Assert.Equal(BundleFixture.Root, m.RootPath);

        m.ResetAll();
        Assert.False(m.IsInited());
        Assert.Empty(m.GetAllAssetBundles());
    }

    /// <summary>
    /// The root is passed to the fixture, which builds its addresses from it, so the manager has to
    /// ask for exactly root + "/data" to be served.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.test/game/assetbundles")]
    [InlineData("http://127.0.0.1:8000/assetbundles")]
    public void Bundles_served_over_the_web_keep_their_web_address(string root)
    {
        var fx = new BundleFixture(new() { ["data"] = new() { ["Assets/Data/x.json"] = "{}" } }, root);
        var m = fx.StartManager(host);
        bool loaded = false;
        m.DownloadAssetBundle("data", (n, r, e) =>
        {
            loaded = r == DownloadResult.Success;
            return DefaultResponse(n, r, e);
        });
        host.RunUntil(() => loaded, 10);

        Assert.True(loaded);
        Assert.Equal(root, m.RootPath);
        Assert.Contains(root + "/data", fx.fetcher.Requests);
        Assert.Equal("file:///data/x", FormatAddressForWWW("/data/x"));
    }

    [Fact]
    public void Manifest_missing_from_index_leaves_the_manager_uninitialised()
    {
        var fx = TwoBundles();
        // The fixture's constructor has already written an index, so removing the entry has no
        // effect until WriteIndex replaces that text.
        fx.crcs.Remove("assetbundles");
        fx.WriteIndex();
        var m = fx.StartManager(host);

        Assert.False(m.IsInited());
        Assert.Contains(capture.Lines, l => l.Contains("Cant not find extra information of assetbundles", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers three answers in one queue: a bundle already in memory, a name the manifest lacks,
    /// and a normal download. DefaultResponse must let the queue pass the first two, or the third
    /// callback would not come.
    /// </summary>
    [Fact]
    public void Default_responses_continue_on_loaded_and_skip_unknown_names()
    {
        var fx = TwoBundles();
        var m = fx.StartManager(host);
        var seen = new List<(string, DownloadResult, string)>();
        DownloadCallback record = (n, r, e) =>
        {
            seen.Add((n, r, e));
            return DefaultResponse(n, r, e);
        };

        m.DownloadAssetBundle("assetbundles", record);
        m.DownloadAssetBundle("missing", record);
        m.DownloadAssetBundle("data", record);
        host.RunUntil(() => seen.Count == 3, 30);

        // The callbacks arrive in the order of the requests, so the list can be checked by
        // position.
        Assert.Equal(("assetbundles", DownloadResult.AlreadyLoaded, ""), seen[0]);
        Assert.Equal(("missing", DownloadResult.NotAvilableName, "asset bundle dost not exist."), seen[1]);
        Assert.Equal(("data", DownloadResult.Success, ""), seen[2]);
        Assert.Equal(0, m.QueueLength);
        Assert.Equal("OK", m.LoadAsset<LocalizationTable>("data", "Assets/Data/Localization/en.asset")["ids_ok"]);
    }

    /// <summary>
    /// An error text with an HTTP status is reported as CanNotConnect, and DefaultResponse then
    /// keeps the request for another try. The one callback therefore runs twice for a single
    /// DownloadAssetBundle call.
    /// </summary>
    [Fact]
    public void Server_refusal_is_retried_after_three_seconds()
    {
        var fx = TwoBundles();
        var m = fx.StartManager(host);
        fx.fetcher.FailNext(BundleFixture.Address("data"), "HTTP 404 Not Found");
        var results = new List<DownloadResult>();
        m.DownloadAssetBundle("data", (n, r, e) =>
        {
            results.Add(r);
            return DefaultResponse(n, r, e);
        });

        host.RunUntil(() => results.Count == 1, 10);
        Assert.Equal(DownloadResult.CanNotConnect, results[0]);
        // Engine time is read at the first failure, so the wait is measured on the engine's clock
        // and not on the wall clock.
        float failedAt = runtime.Time.Time;

        host.RunUntil(() => results.Count == 2, 200);
        Assert.Equal(DownloadResult.Success, results[1]);
        // The range leaves room around three seconds because time is only seen between steps of
        // the host.
        Assert.InRange(runtime.Time.Time - failedAt, 2.9f, 3.3f);
        // One fetch was refused and one succeeded; a higher count would mean the manager also
        // asked during the wait.
        Assert.Equal(2, fx.fetcher.Count(BundleFixture.Address("data")));
    }

    /// <summary>
    /// The same kind of failed fetch gives NoNetwork once NetworkAvailable answers false, and
    /// DefaultResponse then empties the queue instead of retrying.
    /// </summary>
    [Fact]
    public void No_network_aborts_the_whole_queue()
    {
        var fx = TwoBundles();
        var m = fx.StartManager(host);
        m.NetworkAvailable = () => false;
        fx.fetcher.FailNext(BundleFixture.Address("data"), "connection failed");
        var calls = new List<string>();
        DownloadCallback cb = (n, r, e) =>
        {
            calls.Add(n + ":" + r);
            return DefaultResponse(n, r, e);
        };
        // Both requests are queued before the host runs, so ui_items is waiting behind data when
        // the queue is aborted. Its callback is not called and its address is not fetched.
        m.DownloadAssetBundle("data", cb);
        m.DownloadAssetBundle("ui_items", cb);
        host.RunUntil(() => calls.Count == 1, 20);

        Assert.Equal(new[] { "data:NoNetwork" }, calls);
        Assert.False(m.Downloading);
        Assert.Equal(0, m.QueueLength);
        Assert.Equal(0, fx.fetcher.Count(BundleFixture.Address("ui_items")));

        // The queue starts again on the next request, with one routine.
        m.NetworkAvailable = () => true;
        // A request made after an abort has to start the download routine again. Two routines
        // running side by side could show up as a second callback or a second fetch, which the
        // checks below rule out.
        m.DownloadAssetBundle("ui_items", cb);
        host.RunFrames(10);
        Assert.Equal(new[] { "data:NoNetwork", "ui_items:Success" }, calls);
        Assert.Equal(1, fx.fetcher.Count(BundleFixture.Address("ui_items")));
    }

    /// <summary>
    /// Skip removes a failed head, while Pause leaves it there to be fetched again without the
    /// three second wait.
    /// </summary>
    [Fact]
    public void Skip_moves_on_and_pause_tries_the_head_again_next_frame()
    {
        var fx = TwoBundles();
        var m = fx.StartManager(host);
        fx.fetcher.FailNext(BundleFixture.Address("data"), "boom");
        // Two queued errors give two failures, and the third fetch finds the error queue empty and
        // gets the file. With the one failure of data, that makes the four calls expected below.
        fx.fetcher.FailNext(BundleFixture.Address("ui_items"), "busy", "busy");
        var calls = new List<string>();
        m.DownloadAssetBundle("data", (n, r, e) =>
        {
            calls.Add(n + ":" + r);
            return DownloadResponse.Skip;
        });
        m.DownloadAssetBundle("ui_items", (n, r, e) =>
        {
            calls.Add(n + ":" + r);
            return r == DownloadResult.Success ? DownloadResponse.Continue : DownloadResponse.Pause;
        });
        host.RunUntil(() => calls.Count == 4, 30);

        Assert.Equal(new[] { "data:Unknown", "ui_items:Unknown", "ui_items:Unknown", "ui_items:Success" }, calls);
        Assert.Equal(0, m.Progress("data"));
        Assert.Equal(1, m.Progress("ui_items"));
    }

    /// <summary>
    /// Continue is not a retry: after a failure it gives up the request, and the bundle stays out
    /// of memory.
    /// </summary>
    [Fact]
    public void Continue_after_a_failure_drops_the_head_and_the_bundle_stays_unloaded()
    {
        var fx = TwoBundles();
        var m = fx.StartManager(host);
        fx.fetcher.FailNext(BundleFixture.Address("data"), "boom");
        int calls = 0;
        m.DownloadAssetBundle("data", (n, r, e) =>
        {
            calls++;
            return DownloadResponse.Continue;
        });
        // A fixed number of frames is run, rather than stopping at the first call, so that an
        // unwanted second call would have time to appear.
        host.RunFrames(10);

        Assert.Equal(1, calls);
        // Loading from a bundle that is not in memory returns null and logs a line instead of
        // throwing.
        Assert.Null(m.LoadAsset<string>("data", "Assets/Data/Localization/en.asset"));
        Assert.Contains(capture.Lines, l => l.Contains("AssetBundle data is not loaded.", StringComparison.Ordinal));
    }

    [Fact]
    public void Bundle_failing_its_crc_is_refused_reported_and_not_cached()
    {
        var fx = TwoBundles();
        var cache = new BundleCache(null);
        var m = fx.StartManager(host, cache);
        // The fixture and the fetcher hold the same array, so the copy keeps fx.bundles intact
        // while only the served bytes change.
        var tampered = (byte[])fx.bundles["data"].Clone();
        // Flipping bits in the last byte leaves the length equal to the size in the index, so the
        // CRC is what gives the change away.
        tampered[^1] ^= 0x5A;
        fx.fetcher.Files[BundleFixture.Address("data")] = tampered;
        var failures = new List<(string, DownloadResult, string)>();
        m.BundleFailed += (n, r, e) => failures.Add((n, r, e));
        bool done = false;
        m.DownloadAssetBundle("data", (n, r, e) =>
        {
            done = true;
            return DefaultResponse(n, r, e);
        });
        host.RunUntil(() => done, 10);

        var (name, result, error) = Assert.Single(failures);
        Assert.Equal("data", name);
        Assert.Equal(DownloadResult.Unknown, result);
        Assert.Contains("CRC", error, StringComparison.Ordinal);
        Assert.Contains(capture.Lines, l => l.Contains("data", StringComparison.Ordinal) && l.Contains("CRC", StringComparison.Ordinal));
        Assert.Equal(0, m.Progress("data"));
        // The cache is keyed by name and manifest hash. Bytes stored under that key after a failed
        // check would be found again at the next start.
        Assert.False(cache.IsCached("data", m.GetRecord("data").hash));
    }

    [Fact]
    public void Cached_copy_that_fails_its_crc_is_fetched_again()
    {
        var fx = TwoBundles();
        string folder = Path.Combine(Path.GetTempPath(), "mh-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cache = new BundleCache(folder);
            var m = fx.StartManager(host, cache);
            string hash = m.GetRecord("data").hash;
            // Three wrong bytes are stored under the right name and hash, so the lookup finds an
            // entry and only the CRC check can reject it.
            Assert.True(cache.TryStore("data", hash, new byte[] { 1, 2, 3 }, out _));
            bool ok = false;
            m.DownloadAssetBundle("data", (n, r, e) =>
            {
                ok = r == DownloadResult.Success;
                return DefaultResponse(n, r, e);
            });
            host.RunUntil(() => ok, 10);

            Assert.True(ok);
            // The good download must replace the bad entry, which lies at folder/name/hash.
            Assert.Equal(fx.bundles["data"], File.ReadAllBytes(Path.Combine(folder, "data", hash)));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The rows cover climbing out at the start or in the middle, a rooted path, a backslash, a
    /// drive letter and an empty name.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("C:")]
    [InlineData("data/../../x")]
    [InlineData("")]
    public void Names_that_could_leave_the_bundle_folder_are_refused_without_a_read(string name)
    {
        var fx = TwoBundles();
        var m = fx.StartManager(host);
        // Starting the manager has already fetched the index and manifest, so the count is
        // compared with this value and not with zero.
        int before = fx.fetcher.Requests.Count;
        DownloadResult? got = null;
        string why = null;
        m.DownloadAssetBundle(name, (n, r, e) =>
        {
            got = r;
            why = e;
            return DefaultResponse(n, r, e);
        });
        host.RunUntil(() => got != null, 10);

        Assert.Equal(DownloadResult.NotAvilableName, got);
        // The result code is the one an unknown name gets, so only the error text tells a refused
        // name from a missing one.
        Assert.Equal(NameNotAllowedError, why);
        Assert.Equal(before, fx.fetcher.Requests.Count);
    }

    /// <summary>
    /// The bundle does hold Assets/Data/x, as the last check proves, so the null comes from how the
    /// path is written and not from a missing asset.
    /// </summary>
    [Theory]
    [InlineData("../Assets/Data/x")]
    [InlineData("/Assets/Data/x")]
    [InlineData("Assets\\Data\\x")]
    [InlineData("Assets/./x")]
    public void Asset_paths_that_are_not_plain_relative_paths_give_nothing(string path)
    {
        var bytes = BundleBuilder.Zip(new[] { ("Assets/Data/x", new byte[] { 1 }) });
        var bundle = AssetBundle.FromBytes("data", bytes, out _);
        Assert.Null(bundle.LoadAsset<byte[]>(path));
        Assert.NotNull(bundle.LoadAsset<byte[]>("Assets/Data/x"));
    }

    /// <summary>
    /// One bad entry is dropped on its own; the rest of the manifest is still used.
    /// </summary>
    [Fact]
    public void Manifest_entries_with_unsafe_names_are_dropped()
    {
        var m = AssetBundleManifest.FromJson("{\"bundles\":[{\"name\":\"../evil\",\"hash\":\"00\"},{\"name\":\"ok\",\"hash\":\"11\"}]}");
        Assert.Equal(new[] { "ok" }, m.GetAllAssetBundles());
    }

    /// <summary>
    /// A prefab asset in a bundle is a small JSON stub that names a template, and the object itself
    /// comes from TemplateRegistry. The stub naming "nobody", which is not registered, gives null.
    /// </summary>
    [Fact]
    public void Templates_resolve_by_path_or_by_the_name_their_stub_gives()
    {
        var fx = new BundleFixture(new()
        {
            ["loot"] = new()
            {
                ["Assets/Maps/Loot/loot.prefab"] = "{\"template\":\"loot\"}",
                ["Assets/Maps/Loot/chest.prefab"] = "{\"template\":\"nobody\"}",
            },
        });
        var template = new Prefab("loot", () => new GameObject("loot"));
        TemplateRegistry.Current.Register("loot", template);
        var m = fx.StartManager(host);
        bool loaded = false;
        m.DownloadAssetBundle("loot", (n, r, e) =>
        {
            loaded = true;
            return DefaultResponse(n, r, e);
        });
        host.RunUntil(() => loaded, 10);

        Assert.Same(template, AssetBundleLoader.GetLootObject());
        Assert.Same(template, ((IPoolTemplateSource)m).LoadTemplate("loot", "Assets/Maps/Loot/loot.prefab"));
        Assert.Null(m.LoadTemplate("loot", "Assets/Maps/Loot/chest.prefab"));
        Prefab viaAsync = null;
        // The asynchronous way answers through a callback, so frames are run before the result is
        // compared. Both ways must give the same registered instance, not a copy.
        BehaviourExPool.TemplateSource.LoadTemplateAsync("loot", "Assets/Maps/Loot/loot.prefab", p => viaAsync = p);
        host.RunFrames(2);
        Assert.Same(template, viaAsync);
    }

    /// <summary>
    /// These helpers only build strings: the return value is the asset path and the out value is
    /// the bundle to look in, so no manager is started.
    /// </summary>
    [Fact]
    public void Sound_paths_follow_the_music_and_effect_rules()
    {
        Assert.Equal("Assets/Sound/Sfx/Coins.ogg", AssetBundleConstants.AudioClipPath("Sfx/" + "Coins" + ".ogg", out var b));
        Assert.Equal("sound", b);
        Assert.Equal("Assets/Sound/Music/theme.ogg", AssetBundleConstants.AudioClipPath("Music/" + "theme.ogg", out _));
        Assert.Equal("Assets/Maps/dungeon00/tiles/builder.asset", AssetBundleConstants.TileBuilderPath("dungeon00", out var tb));
        Assert.Equal("dungeon00_tiles", tb);
    }
}
