/*
 * Loads the game's startup scene on a headless engine, with content and user data in a temporary
 * folder, and runs frames until the language table follows the stored preference. Cleanup then
 * puts back the static hooks and folders.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.Assets;

public class ShellIntegrationTests : AssetTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mh-shell-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read while the test object is built, before the test body can change the hook, so Cleanup
    /// has the earlier delegate to put back.
    /// </summary>
    private readonly Action<GameObject> _frontEnd = GameScenes.AssetFrontEnd;

    [Fact]
    public void The_base_scene_loads_the_bundles_pushes_game_and_the_language_comes_from_the_data_bundle()
    {
        string content = Path.Combine(_dir, "content");
        foreach (var lang in L10n.Languages)
        {
            Directory.CreateDirectory(Path.Combine(content, "l10n"));
            // The value holds the language code, so "ok-de" can come only from the German file.
            File.WriteAllText(Path.Combine(content, "l10n", lang + ".json"), "{\"ids_ok\":\"ok-" + lang + "\"}");
        }

        DataFolders.UseRoot(Path.Combine(_dir, "user"));
        PlayerPrefs.Reload();
        PlayerPrefs.SetString(GameConstant.Language, "de");
        AssetBundles.ReadOnlyDataFolder = content;
        using var assets = AssetSetup.Wire();
        GameScenes.SplashTime = 0;
        GameScenes.RegisterScenes(runtime.Scenes);
        runtime.Scenes.LoadScene(GameScenes.StartupScene);

        bool ready = host.RunUntil(() => L10n.Table.Language == "de", 600);

        Assert.True(ready);
        Assert.Equal("ok-de", L10n.Table["ids_ok"]);
        Assert.NotNull(runtime.Scenes.GetSceneByName(GameScenes.GameScene));
        Assert.Contains(capture.Events, e => e.Name == "EndLoading");
        Assert.True(AssetBundles.Instance.Loader.Finished);
    }

    protected override void Cleanup()
    {
        GameScenes.AssetFrontEnd = _frontEnd;
        AssetBundles.ReadOnlyDataFolder = null;
        runtime.Shutdown();
        DataFolders.Reset();
        PlayerPrefs.Reload();
        // A test that fails early may not have created the folder, and deleting a missing one
        // throws.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }
}
