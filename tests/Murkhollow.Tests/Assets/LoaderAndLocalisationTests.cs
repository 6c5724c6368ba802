/*
 * Covers the way from loaded bundles to what the player sees: the loader's progress and events,
 * language tables and labels, and the level camera. Loader tests start a manager on the Texts
 * fixture, attach an AssetBundleLoader to it and run frames until it finishes or is known to be
 * stuck. Language tests point L10n.TableLoader at a table source and then set the language, which
 * makes labels refresh. Several of these hooks are static, so they are restored by the test itself
 * or by AssetTestBase.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow.Tests.Assets;

public class LoaderAndLocalisationTests : AssetTestBase
{
    private GameEventDispatcher Bus()
    {
        var go = new GameObject("bus");
        return go.AddComponent<GameEventDispatcher>();
    }

    /// <summary>
    /// Two languages share the data bundle. The Ω stands only under a key that no label uses, which
    /// the font check relies on.
    /// </summary>
    private static BundleFixture Texts() => new(new()
    {
        ["data"] = new()
        {
            ["Assets/Data/Localization/en.asset"] = "{\"ids_ok\":\"OK\",\"score\":\"{0}/{1}\",\"unused\":\"Ω\"}",
            ["Assets/Data/Localization/fr.asset"] = "{\"ids_ok\":\"D’accord\",\"score\":\"{0} sur {1}\"}",
        },
        ["ui_items"] = new() { ["Assets/UI/Items/a.json"] = "{}" },
    });

    private AssetBundleLoader StartLoader(AssetBundles manager)
    {
        var go = new GameObject("loader");
        var loader = go.AddComponent<AssetBundleLoader>();
        // Set before any frame runs, so the loader works on the test's manager from its first
        // update.
        loader.Manager = manager;
        return loader;
    }

    [Fact]
    public void Loader_loads_every_bundle_reports_progress_and_pushes_the_game_scene()
    {
        Bus();
        var fx = Texts();
        var m = fx.StartManager(host);
        string pushed = null;
        AssetBundleLoader.PushScene = (scene, loaded) =>
        {
            pushed = scene;
            loaded();
        };
        var loader = StartLoader(m);
        host.RunUntil(() => loader.Finished, 60);

        Assert.Equal("game", pushed);
        var names = capture.Events.Select(e => e.Name).ToList();
        // Loading must be bracketed: StartLoading comes before any other event and EndLoading
        // after the last one.
        Assert.Equal("StartLoading", names[0]);
        Assert.Contains("AssetBundleLoading", names);
        Assert.Equal("EndLoading", names[^1]);
        Assert.Empty(loader.Pending);
    }

    [Fact]
    public void Progress_counts_loaded_bundles_among_the_known_ones()
    {
        var fx = Texts();
        var m = fx.StartManager(host);
        var loader = StartLoader(m);
        // Called directly, with no frame run afterwards, so the downloads are queued but none has
        // finished.
        loader.StartLoadAssetBundles();

        // The manifest is loaded, data and ui_items are still queued.
        Assert.Equal(33, loader.UpdateLoadingProgress());
        var progress = capture.Events.Last(e => e.Name == "AssetBundleLoading");
        Assert.Equal(33, progress.Args.Int(0));
    }

    [Fact]
    public void A_bundle_that_fails_its_check_is_named_on_the_loading_screen_and_loading_waits()
    {
        Bus();
        var fx = Texts();
        // Here the index is falsified and the bundle left whole, which fails the same check as
        // damaged bytes. The index must be rewritten before the manager reads it.
        fx.crcs["ui_items"] ^= 1;
        fx.WriteIndex();
        var m = fx.StartManager(host);
        AssetBundleLoader.PushScene = (scene, loaded) => loaded();
        var loader = StartLoader(m);
        // A fixed run is needed, since the loader is expected not to finish and there is no end to
        // wait for.
        host.RunFrames(30);

        Assert.False(loader.Finished);
        Assert.Equal(new[] { "ui_items" }, loader.Pending);
        // The failure is reported once in these frames, while the data bundle still loads.
        var failed = Assert.Single(capture.Events, e => e.Name == AssetEvents.AssetBundleFailed);
        Assert.Equal("ui_items", failed.Args.Str(0));
        Assert.Equal("Unknown", failed.Args.Str(1));
        Assert.Contains("CRC", failed.Args.Str(2), StringComparison.Ordinal);
        Assert.Equal(1, m.Progress("data"));
    }

    [Fact]
    public void Language_change_loads_the_table_and_refreshes_every_label()
    {
        Bus();
        var fx = Texts();
        var m = fx.StartManager(host);
        AssetBundleLoader.PushScene = (scene, loaded) => loaded();
        var loader = StartLoader(m);
        // The language tables lie in the data bundle, so it has to be in memory before the table
        // loader below can return one.
        host.RunUntil(() => loader.Finished, 60);
        L10n.TableLoader = code => m.LoadAsset<LocalizationTable>("data", L10n.AssetPathOf(code));
        var collected = new List<string>();
        Action<string, IEnumerable<string>> collect = (lang, texts) => collected.AddRange(texts);
        L10n.TextsLoaded += collect;
        try
        {
            L10n.Table.Language = "en";

            var plainObject = new GameObject("plain");
            var plain = plainObject.AddComponent<Label>();
            // The object is switched off while the component is added, so the key is set before
            // the component becomes active.
            plainObject.SetActive(false);
            var plainComp = plainObject.AddComponent<UGUIL10nComp>();
            plainComp.SetKey("ids_ok");
            plainObject.SetActive(true);

            var formatObject = new GameObject("format");
            var format = formatObject.AddComponent<Label>();
            formatObject.SetActive(false);
            var formatComp = formatObject.AddComponent<UGUIL10nComp>();
            // This text has the placeholders {0} and {1}, so it is filled by SetText and not by
            // the automatic refresh.
            formatComp._autoRefresh = false;
            formatComp.SetKey("score");
            formatObject.SetActive(true);
            formatComp.SetText(3, 5);

            Assert.Equal("OK", plain.Text);
            Assert.Equal("3/5", format.Text);
            Assert.Contains("OK", collected);
            // No label shows Ω, so its code point can only have come from the texts of the whole
            // table.
            Assert.Contains((int)'Ω', FontLibrary.Instance.Codepoints);

            capture.Events.Clear();
            L10n.Table.Language = "fr";
            Assert.Equal("D’accord", plain.Text);
            // SetText is not called again: the component keeps the values 3 and 5 and puts them
            // into the new language's pattern.
            Assert.Equal("3 sur 5", format.Text);
            var changed = Assert.Single(capture.Events, e => e.Name == "LanguageChanged");
            Assert.Equal("fr", changed.Args.Str(0));

            capture.Events.Clear();
            // Setting the language already in use must not raise the change event a second time.
            L10n.Table.Language = "fr";
            Assert.Empty(capture.Events);
        }
        finally
        {
            // TextsLoaded is static, so the handler is removed even when a check fails.
            L10n.TextsLoaded -= collect;
        }
    }

    [Fact]
    public void Missing_keys_read_as_themselves_and_a_missing_table_keeps_the_last_one()
    {
        var en = LocalizationTable.FromJson("{\"ids_ok\":\"OK\"}", "en");
        // Returning null for any code but en stands for a language whose table does not exist.
        L10n.TableLoader = code => code == "en" ? en : null;
        L10n.Table.Language = "en";

        Assert.Equal("ids_inventory_full", L10n.Table["ids_inventory_full"]);
        L10n.Table.Language = "de";
        // The language code moves on to de while the English texts stay in use, and the log names
        // the missing asset.
        Assert.Equal("de", L10n.Table.Language);
        Assert.Equal("OK", L10n.Table["ids_ok"]);
        Assert.Contains(capture.Lines, l => l.Contains("Assets/Data/Localization/de.asset", StringComparison.Ordinal));
    }

    /// <summary>
    /// Build reports the second "a" and keeps the first text, so the order of the pairs decides
    /// which one wins.
    /// </summary>
    [Fact]
    public void Repeated_keys_are_reported_and_the_first_text_is_kept()
    {
        var t = new LocalizationTable("en", new[]
        {
            new LocalizationTable.LocalizationPair { key = "a", text = "first" },
            new LocalizationTable.LocalizationPair { key = "a", text = "second" },
        });
        t.Build();

        Assert.Equal("first", t["a"]);
        Assert.Contains(capture.Lines, l => l.Contains("localization key a appears twice", StringComparison.Ordinal));
    }

    [Fact]
    public void A_floor_change_plays_the_level_camera_fade()
    {
        var bus = Bus();
        var go = new GameObject("finder");
        go.SetActive(false);
        var anim = go.AddComponent<AnimationPlayer>();
        anim.AddClip(new AnimationClip("fadeout"));
        var played = new List<string>();
        anim.ClipEnded += played.Add;
        var finder = go.AddComponent<LevelAssetFinder>();
        // Assigned while the object is inactive, so the animation is in place when the finder
        // starts to listen on the bus.
        finder._cameraAnim = anim;
        go.SetActive(true);

        bus.Call(EventNames.SwitchSceneInDungeon, new EventArgs());

        // No frame is run after the call, so the clip, made with nothing but a name, starts and
        // ends within it.
        Assert.Equal(new[] { "fadeout" }, played);
        Assert.Equal(1, bus.HandlerCount(EventNames.SwitchSceneInDungeon));
        GameObject.DestroyImmediate(go);
        // Destroying the object must remove its handler, or the bus would go on calling a dead
        // finder.
        Assert.Equal(0, bus.HandlerCount(EventNames.SwitchSceneInDungeon));
    }

    /// <summary>
    /// X is the place of the screen's ratio on the line from 16:9 (0) to 20:9 (1). 2400 x 1080 is
    /// 20:9 and gives 1; 3360 x 1080 is 28:9 and gives (28 - 16) / (20 - 16) = 3, so the line runs
    /// on past the second point and is not clamped.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(2400, 1080, 1f)]
    [InlineData(3360, 1080, 3f)]
    public void Level_camera_follows_the_aspect_ratio_line(float width, float height, float expectedX)
    {
        var saved = Camera.ScreenSize;
        try
        {
            // The screen size is static and is set before the finder becomes active; the old value
            // is put back at the end.
            Camera.ScreenSize = new Vector2(width, height);
            var camObject = new GameObject("cam");
            var cam = camObject.AddComponent<Camera>();
            var go = new GameObject("finder");
            go.SetActive(false);
            var finder = go.AddComponent<LevelAssetFinder>();
            finder._camera = cam;
            finder._screenSize1 = new Vector2(16, 9);
            finder._cameraPosition1 = Vector3.Zero;
            finder._screenSize2 = new Vector2(20, 9);
            finder._cameraPosition2 = new Vector3(1, 2, 3);
            go.SetActive(true);

            Assert.Equal(expectedX, cam.Transform.LocalPosition.X, 3);
            // The second position is (1, 2, 3) and the first is zero, so Y is twice X at every
            // ratio.
            Assert.Equal(expectedX * 2, cam.Transform.LocalPosition.Y, 3);
            Assert.Same(finder, LevelAssetFinder.Instance);
            Assert.Same(cam, finder.LevelCamera);
        }
        finally
        {
            Camera.ScreenSize = saved;
        }
    }
}
