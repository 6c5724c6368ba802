/*
 * Checks how BundleBuilder turns a content folder into bundles, from the mapping of single paths
 * up to a start that packs and loads a whole folder. Content writes a small source tree to a
 * temporary folder, Pack turns it into bundles and an index in memory, and Write puts these on
 * disk. The start-up test goes through AssetSetup and the manager's loader instead, so it also
 * covers the choice to pack when no built bundles are there. Cleanup deletes the temporary folder
 * after each test.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.Assets;

public class BundleBuildTests : AssetTestBase
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so each gets its own folder
    /// and cannot see files left by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mh-build-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Writes files for several mapping rules, plus a licence text and a schema that no rule should
    /// take, and returns the folder to pack.
    /// </summary>
    private string Content()
    {
        string c = Path.Combine(_dir, "content");
        void Put(string rel, string text)
        {
            string p = Path.Combine(c, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(p));
            File.WriteAllText(p, text);
        }

        Put("data/CardList.json", "[{\"key\":\"c1\"}]");
        Put("l10n/en.json", "{\"ids_ok\":\"OK\"}");
        Put("l10n/fr.json", "{\"ids_ok\":\"D'accord\"}");
        Put("icons/items/potion.png", "not really a picture");
        Put("icons/items/LICENSE.txt", "CC0");
        Put("templates/loot/loot.prefab.json", "{\"template\":\"loot\"}");
        Put("maps/dungeon00/tiles/builder.asset.json", "{\"walls\":[]}");
        Put("sound/Sfx/Coins.wav", "");
        // Put writes only text, so it serves here to create the folder and an empty file, which is
        // then overwritten with the real bytes.
        File.WriteAllBytes(Path.Combine(c, "sound/Sfx/Coins.wav"), Wav());
        Put("schemas/x.schema.json", "{}");
        return c;
    }

    /// <summary>A tenth of a second of mono 8 kHz silence.</summary>
    private static byte[] Wav()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // 800 samples at 8000 per second last 0.1 seconds. At two bytes each they take 1600 bytes,
        // so the size in the RIFF header is 36 + 1600 = 1636.
        int samples = 800;
        w.Write("RIFF"u8);
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        // Bytes per second: 8000 samples of two bytes on one channel.
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// A final .json is dropped from prefab sources, and language files become .asset. For
    /// maps/Dungeon00 the bundle name is lowercased to dungeon00_tiles, but the asset path keeps
    /// the capital letter.
    /// </summary>
    [Theory]
    [InlineData("data/CardList.json", "data", "Assets/Data/CardList.json")]
    [InlineData("l10n/chs.json", "data", "Assets/Data/Localization/chs.asset")]
    [InlineData("icons/items/potion.png", "ui_items", "Assets/UI/Items/potion.png")]
    [InlineData("icons/events/door.png", "events", "Assets/Events/events/door.png")]
    [InlineData("models/events/door.prefab.json", "events", "Assets/Events/events/door.prefab")]
    [InlineData("templates/suits/knight.prefab.json", "ui_prefabs", "Assets/UI/Prefabs/Suit/knight.prefab")]
    [InlineData("layouts/floor01.prefab.json", "layouts", "Assets/Layouts/floor01.prefab")]
    [InlineData("maps/Dungeon00/tiles/tile1.prefab.json", "dungeon00_tiles", "Assets/Maps/Dungeon00/tiles/tile1.prefab")]
    [InlineData("sound/Music/theme.ogg", "sound", "Assets/Sound/Music/theme.ogg")]
    public void Content_files_map_to_their_bundle_and_asset_path(string rel, string bundle, string asset)
    {
        Assert.True(BundleBuilder.Map(rel, out var b, out var a));
        Assert.Equal((bundle, asset), (b, a));
    }

    [Theory]
    [InlineData("schemas/l10n.schema.json")]
    [InlineData("data/sub/x.json")]
    [InlineData("icons/items/LICENSE")]
    [InlineData("icons/items/README.md")]
    [InlineData("maps/../tiles/x.json")]
    public void Files_no_rule_takes_are_left_out(string rel) => Assert.False(BundleBuilder.Map(rel, out _, out _));

    [Fact]
    public void Same_content_gives_the_same_bytes()
    {
        string c = Content();
        var a = BundleBuilder.Pack(c, "1.1.104");
        // Only the file time changes between the two packs, so a timestamp that reached the zipped
        // bytes would make the comparison below fail.
        File.SetLastWriteTimeUtc(Path.Combine(c, "l10n/en.json"), new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc));
        var b = BundleBuilder.Pack(c, "1.1.104");

        Assert.Equal(a.bundles.Keys, b.bundles.Keys);
        foreach (var name in a.bundles.Keys)
        {
            Assert.Equal(a.bundles[name], b.bundles[name]);
        }

        Assert.Equal(a.indexText, b.indexText);
        Assert.Contains("dungeon00_tiles", a.bundles.Keys);
        // The licence text lies in the same folder as the picture, so this also shows that it was
        // left out of the bundle.
        Assert.Equal(new[] { "Assets/UI/Items/potion.png" }, a.contents["ui_items"].Keys);

        string out1 = BundleBuilder.Write(a, Path.Combine(_dir, "out1"));
        string out2 = BundleBuilder.Write(b, Path.Combine(_dir, "out2"));
        var files1 = Directory.GetFiles(out1).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(files1, Directory.GetFiles(out2).Select(Path.GetFileName).Order().ToArray());
        foreach (var f in files1)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(out1, f)), File.ReadAllBytes(Path.Combine(out2, f)));
        }
    }

    [Fact]
    public void A_checkout_without_built_bundles_packs_its_content_and_loads_it()
    {
        string c = Content();
        // The folder given is raw content with no built bundles in it, which is what makes the
        // start-up pack it first.
        AssetBundles.ReadOnlyDataFolder = c;
        AssetBundles.CacheFolder = Path.Combine(_dir, "cache");
        try
        {
            var go = new GameObject("front");
            AssetSetup.Install(go);
            var m = AssetBundles.Instance;
            // Reports the scene as loaded at once, so the loader can finish without a real game
            // scene. The base class puts the old delegate back.
            AssetBundleLoader.PushScene = (scene, loaded) => loaded();
            var loader = m.Loader;
            host.RunUntil(() => loader.Finished, 120);

            Assert.True(loader.Finished);
            Assert.All(m.GetAllAssetBundles(), n => Assert.Equal(1, m.Progress(n)));
            Assert.Equal("D'accord", m.LoadAsset<LocalizationTable>("data", L10n.AssetPathOf("fr"))["ids_ok"]);
            var tables = m.LoadTexts("data", DataJson.IsTableAsset);
            // Language tables share the data bundle, so the filter has to leave them out for a
            // single table to remain.
            Assert.Equal("Assets/Data/CardList.json", Assert.Single(tables).Key);
            var clip = m.LoadAsset<AudioClip>("sound", "Assets/Sound/Sfx/Coins.wav");
            Assert.Equal(8000, clip.Frequency);
            // The clip exists only as a .wav, which loads by its full path above but is not found
            // through this lookup by bare name.
            Assert.Null(AssetBundleLoader.GetSfxClip("Coins"));
            // The packed set goes to content-build under the cache folder, apart from the folder
            // for cached downloads checked next.
            Assert.True(File.Exists(Path.Combine(_dir, "cache", "content-build", "assetbundles", "assetbundles_1.1.104")));
            Assert.True(Directory.Exists(Path.Combine(_dir, "cache", "assetbundles", "data")));
        }
        finally
        {
            // Both settings are static and would send later tests to a folder that Cleanup has
            // deleted.
            AssetBundles.ReadOnlyDataFolder = null;
            AssetBundles.CacheFolder = null;
        }
    }

    protected override void Cleanup()
    {
        // The mapping tests do not create the folder, and Directory.Delete throws when it is
        // missing.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }
}
