/*
 * Follows a bundle failure from the damaged file to the line the player sees. The first test packs
 * the project's own content, damages one bundle on disk and runs the real start-up scene until the
 * failure event is raised. The second skips bundles altogether and sends failure events straight
 * to the loading panel, to check how it merges and hides its lines. Both change static state,
 * which Cleanup and the base class restore in a fixed order.
 */
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow.Tests.Assets;

/// <summary>
/// The start-up against a packed bundle set one of whose bundles was changed after its index was written:
/// the bundle is refused, the log and the start-up loading screen name it and its CRC failure, nothing throws.
/// </summary>
public class CorruptBundleStartupTests : AssetTestBase
{
    private const string Broken = "ui_items";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mh-corrupt-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Taken when the test object is created, before the test wires up its assets, so that Cleanup
    /// can put the earlier value back.
    /// </summary>
    private readonly Action<GameObject> _frontEnd = GameScenes.AssetFrontEnd;
    /// <summary>
    /// Kept apart from the capture, whose lines do not record the log type and so cannot tell an
    /// exception from another message.
    /// </summary>
    private readonly List<string> _exceptions = new();

    [Fact]
    public void A_bundle_changed_after_its_index_is_refused_by_name_in_the_log_and_on_the_loading_screen()
    {
        string content = DataFolders.FindContentFolder(AppContext.BaseDirectory);
        string version = AssetBundles.AppVersionText();
        string dir = BundleBuilder.Write(BundleBuilder.Pack(content, version), _dir);
        string victim = Path.Combine(dir, Broken);
        byte[] bytes = File.ReadAllBytes(victim);
        // Changes one byte in the middle and keeps the length, so the size in the index still
        // matches and the CRC does not.
        bytes[bytes.Length / 2] ^= 0x5a;
        File.WriteAllBytes(victim, bytes);

        DataFolders.UseRoot(Path.Combine(_dir, "user"));
        // Preferences are read again after the root has moved, so the test works on its own user
        // folder and not on values loaded earlier.
        PlayerPrefs.Reload();
        AssetBundles.ReadOnlyDataFolder = _dir;
        UIModule.Install(runtime);
        using var assets = AssetSetup.Wire();
        GameScenes.SplashTime = 0;
        GameScenes.RegisterScenes(runtime.Scenes);
        TitleScene.Register(runtime.Scenes);
        // Attached before the scene loads, so that exceptions from the first step of the start-up
        // are caught as well.
        EngineConsole.MessageReceived += OnMessage;
        runtime.Scenes.LoadScene(GameScenes.StartupScene);

        bool failed = host.RunUntil(() => capture.Events.Any(e => e.Name == AssetEvents.AssetBundleFailed), 900);
        // A few more frames let the panel show the failure, and give a late exception the chance
        // to appear.
        host.RunFrames(5);

        Assert.True(failed);
        Assert.Contains(capture.Lines, l => l.Contains(Broken, StringComparison.Ordinal) && l.Contains("CRC", StringComparison.Ordinal));
        var panel = GameObject.Find("StartupLoading")?.GetComponent<StartupLoadingPanel>();
        Assert.NotNull(panel);
        Assert.True(panel.GameObject.ActiveInHierarchy);
        var line = Assert.Single(panel.Failures);
        Assert.True(line.GameObject.ActiveInHierarchy);
        Assert.Contains(Broken, line.Text, StringComparison.Ordinal);
        Assert.Contains("CRC", line.Text, StringComparison.Ordinal);
        // The refused bundle stays pending and the loader unfinished, so the game does not go on
        // without it.
        Assert.Contains(Broken, AssetBundles.Instance.Loader.Pending);
        Assert.False(AssetBundles.Instance.Loader.Finished);
        Assert.Empty(_exceptions);
    }

    [Fact]
    public void A_retried_bundle_keeps_one_line_with_its_latest_reason_and_the_panel_goes_with_EndLoading()
    {
        new GameObject("events").AddComponent<GameEventDispatcher>();
        UIModule.Install(runtime);
        var panel = StartupLoadingPanel.Create(null);
        var events = GameEventDispatcher.Instance;

        events.Call(AssetEvents.AssetBundleFailed, new EventArgs3Str("sound", "CanNotConnect", "404"));
        events.Call(AssetEvents.AssetBundleFailed, new EventArgs3Str("ui_items", "Unknown", ""));
        events.Call(AssetEvents.AssetBundleFailed, new EventArgs3Str("sound", "CanNotConnect", "timeout"));

        // The second report for sound replaces "404" with "timeout" and keeps its place at the
        // top. With an empty error text, the line shows the result name instead.
        Assert.Equal(new[] { "sound: timeout", "ui_items: Unknown" }, panel.Failures.Select(l => l.Text));
        Assert.True(panel.GameObject.ActiveSelf);
        events.Call(EventNames.EndLoading, new EventArgs());
        Assert.False(panel.GameObject.ActiveSelf);
    }

    private void OnMessage(string text, string stack, LogType type)
    {
        if (type == LogType.Exception)
        {
            _exceptions.Add(text);
        }
    }

    protected override void Cleanup()
    {
        EngineConsole.MessageReceived -= OnMessage;
        GameScenes.AssetFrontEnd = _frontEnd;
        AssetBundles.ReadOnlyDataFolder = null;
        // The engine is shut down before the data folders are reset and deleted. The base class
        // calls Shutdown again afterwards, so it has to stand a second call.
        runtime.Shutdown();
        DataFolders.Reset();
        PlayerPrefs.Reload();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }
}
