/*
 * Runs GameManager through boot, scene changes, settings, language choice and its links to outside
 * services. Boot starts the real startup scene and waits on conditions with a time limit, while
 * the smaller tests add a manager straight to a SpineFixture, mostly after a GameEventDispatcher.
 * Replaceable behaviour comes in through the static GameManager.Hooks, and results show in
 * recorded events, PlayerPrefs, the scene stack, the log or the analytics file. Hooks that the
 * manager uses while starting must be set before it is added.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Core;

namespace Murkhollow.Tests.Shell;

[Collection("Log")]
public class GameManagerTests
{
    /// <summary>
    /// The "store:" prefix keeps store pages and plain links apart in the one list.
    /// </summary>
    private sealed class FakeLinks : IPlatformLinks
    {
        public readonly List<string> Opened = new();

        public void OpenStorePage(string packageId) => Opened.Add("store:" + packageId);

        public void OpenUrl(string url) => Opened.Add(url);
    }

    /// <summary>The game's own scenes with stand-ins for the title and home scenes, started from "startup".</summary>
    private static void Boot(SpineFixture f, List<string> events)
    {
        // A short splash keeps the boot within the time limits of the waits.
        GameScenes.SplashTime = 0.2f;
        GameScenes.RegisterScenes(f.Runtime.Scenes);
        f.Runtime.Scenes.Register("title", _ => new GameObject("Title"));
        f.Runtime.Scenes.Register("home", _ => new GameObject("Home"));
        f.Runtime.Scenes.LoadScene("startup");
        // An earlier test's dispatcher stays the instance until the new one is made.
        Assert.True(f.Host.RunUntil(() => Singleton.IsAlive(GameEventDispatcher.Instance), 30));
        foreach (var name in new[] { EventNames.EnterTitle, EventNames.FinishSwitchSceneAnimation, EventNames.EndLoading })
        {
            // Stores the name with the event's first integer, so "EnterTitle:1" below checks the
            // argument as well.
            GameEventDispatcher.Instance.Register(name, e => { events.Add(name + ":" + e.Int(0)); return false; }, 300);
        }
    }

    /// <summary>
    /// Null when the scene is not loaded or has no root object.
    /// </summary>
    private static GameObject Loaded(SpineFixture f, string scene) => f.Runtime.Scenes.GetSceneByName(scene)?.RootObjects.FirstOrDefault();

    [Fact]
    public void Boot_reaches_the_title_once_the_profile_is_ready_and_the_first_home_drops_the_title()
    {
        using var f = new SpineFixture(withLog: false);
        bool profileReady = false;
        int tasksInit = 0;
        // The hook reads the local variable on each call, so setting it to true later is what lets
        // the boot go on.
        GameManager.Hooks.ProfileReady = () => profileReady;
        GameManager.Hooks.InitDailyTasks = () => tasksInit++;
        var events = new List<string>();
        Boot(f, events);

        Assert.True(f.Host.RunUntil(() => Singleton.IsAlive(GameManager.Instance), 30));
        // Ten more frames after the manager appears show that the boot waits for the profile and
        // is not merely slow.
        f.Host.RunFrames(10);
        Assert.DoesNotContain("EnterTitle:1", events);
        Assert.Equal(30, f.Runtime.Time.TargetFrameRate);

        profileReady = true;
        Assert.True(f.Host.RunUntil(() => events.Contains("EnterTitle:1"), 5));
        Assert.Equal(1, tasksInit);
        Assert.Contains("EndLoading:-1", events);
        Assert.True(f.Host.RunUntil(() => f.Runtime.Scenes.GetSceneByName("startup") == null, 60));
        Assert.NotNull(Loaded(f, "title"));
        // The title is loaded but not part of the stack, which is why popping scenes would not
        // remove it and the first home has to unload it.
        Assert.Equal(new[] { "game" }, SceneStackManager.Instance.LoadedScenes);

        // Title -> home keeps the scene below; the first home also unloads the title and counts the start of play.
        GameEventDispatcher.Instance.Call(EventNames.LoadHome, new EventArgs1Int(1));
        Assert.True(f.Host.RunUntil(() => events.Contains("FinishSwitchSceneAnimation:-1"), 10));
        f.Host.RunFrames(2);
        Assert.Equal(new[] { "game", "home" }, SceneStackManager.Instance.LoadedScenes);
        Assert.Null(f.Runtime.Scenes.GetSceneByName("title"));
        Assert.False(GameManager.Instance.FirstLoadHome);
        var analytics = File.ReadAllLines(EngineAnalyticsInstance.FilePath);
        Assert.Single(analytics, l => l.Contains("\"name\":\"usage_game_start\"", StringComparison.Ordinal));

        // Back from a dungeon: the top is popped first.
        GameEventDispatcher.Instance.Call(EventNames.LoadHome, new EventArgs1Int(0));
        f.Host.RunFrames(4);
        Assert.Equal(new[] { "game", "home" }, SceneStackManager.Instance.LoadedScenes);
        // The only line is still the one from the first home, so coming back does not count as
        // another start of play.
        Assert.Single(File.ReadAllLines(EngineAnalyticsInstance.FilePath));
    }

    [Fact]
    public void Music_and_sound_default_on_and_their_switches_are_stored()
    {
        using var f = new SpineFixture();
        f.Add<GameEventDispatcher>();
        var playing = new List<bool>();
        GameManager.Hooks.SetMusicPlaying = playing.Add;
        var gm = f.Add<GameManager>();
        Assert.True(gm.IsMusicOn);
        Assert.True(gm.IsSoundOn);

        gm.IsMusicOn = false;
        gm.IsSoundOn = false;
        // The fallback of 9 tells a stored 0 from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt("Music", 9));
        Assert.Equal(0, PlayerPrefs.GetInt("Sound", 9));
        // One entry only: neither the default at start nor the sound switch goes to the music
        // hook.
        Assert.Equal(new[] { false }, playing);
        Assert.False(gm.IsMusicOn);

        GameObject.DestroyImmediate(gm.GameObject);
        var again = f.Add<GameManager>();
        Assert.False(again.IsMusicOn);
        // Exactly one handler is left, so the destroyed manager took its own away; a leftover
        // would handle each LoadHome twice.
        Assert.Equal(0, GameEventDispatcher.Instance.HandlerCount(EventNames.LoadHome) - 1);
    }

    [Fact]
    public void Init_sets_the_language_the_channel_and_logs_touch_support()
    {
        using var f = new SpineFixture();
        f.Add<GameEventDispatcher>();
        var languages = new List<string>();
        int store = 0, login = 0;
        var loader = L10n.TableLoader;
        // Forgets the language loaded so far before the recording loader goes in; the finally
        // block resets again so that later tests do not keep the empty tables.
        L10n.Reset();
        L10n.TableLoader = code =>
        {
            languages.Add(code);
            return LocalizationTable.Empty(code);
        };
        GameManager.Hooks.InitChannelStore = () => store++;
        GameManager.Hooks.StartChannelLogin = () => login++;
        string system = GamePlatform.SystemLanguage;
        try
        {
            GamePlatform.SystemLanguage = "fr-CA";
            var gm = f.Add<GameManager>();
            GameObject.DestroyImmediate(gm.GameObject);
            // A stored choice beats the system language: the first manager gives "fr" from fr-CA,
            // the second "de".
            PlayerPrefs.SetString("Language", "de");
            f.Add<GameManager>();
        }
        finally
        {
            GamePlatform.SystemLanguage = system;
            L10n.TableLoader = loader;
            L10n.Reset();
        }

        Assert.Equal(new[] { "fr", "de" }, languages);
        Assert.Equal(CONST.EnumChannelType.Android_Taptap, CONST.ChannelType);
        Assert.True(CONST.useAnti);
        // Two managers were started, and each set up the store and the login once.
        Assert.Equal((2, 2), (store, login));
        Assert.True(f.Has("[Info]3d touch checking:False"));
    }

    [Fact]
    public void A_fixed_seed_makes_the_run_reproducible()
    {
        using var f = new SpineFixture(withLog: false);
        GameManager.Hooks.RandomSeed = 42;
        var first = f.Add<GameManager>();
        // Drawn straight after the manager is added, with no frame between, so nothing else can
        // use up numbers. The second manager seeds again with 42 and has to give the same first
        // draw.
        int a = Random.Range(0, 1000000);
        GameObject.DestroyImmediate(first.GameObject);
        f.Add<GameManager>();
        Assert.Equal(a, Random.Range(0, 1000000));
    }

    /// <summary>
    /// Script or region decides the Chinese variant, and a bare "zh" counts as simplified. Other
    /// cultures go by their language part, with English for unsupported or empty ones.
    /// </summary>
    [Theory]
    [InlineData("zh-Hant", "cht")]
    [InlineData("zh-TW", "cht")]
    [InlineData("zh-HK", "cht")]
    [InlineData("zh-Hans", "chs")]
    [InlineData("zh-CN", "chs")]
    [InlineData("zh", "chs")]
    [InlineData("fr-FR", "fr")]
    [InlineData("de-AT", "de")]
    [InlineData("ja-JP", "en")]
    [InlineData("", "en")]
    public void Default_language_follows_the_system_language(string culture, string expected) =>
        Assert.Equal(expected, GameManager.LanguageFromCulture(culture));

    [Fact]
    public void Back_key_counts_only_once_the_tutorial_is_over()
    {
        using var f = new SpineFixture();
        f.Add<GameEventDispatcher>();
        var gm = f.Add<GameManager>();
        bool finished = false;
        GameManager.Hooks.TutorialFinished = () => finished;
        Input.State.KeysDown.Add(Key.Escape);
        Assert.False(gm.GetEscapeKeyDown());
        finished = true;
        Assert.True(gm.GetEscapeKeyDown());
        // A new frame clears the keys that went down, so one press counts in one frame only.
        Input.State.BeginFrame();
        Assert.False(gm.GetEscapeKeyDown());
    }

    [Fact]
    public void Rate_app_opens_the_store_page_once_and_is_remembered()
    {
        using var f = new SpineFixture();
        var links = new FakeLinks();
        var previous = GamePlatform.Links;
        GamePlatform.Links = links;
        try
        {
            GameSettings.Use(new GameSettings { StorePackageId = "com.example.pkg" });
            f.Add<GameEventDispatcher>();
            // Cleared before the manager is added, so the condition and action run below are those
            // present after this manager has started.
            GameAction.Clear();
            f.Add<GameManager>();
            var engine = GameAction.Instance;
            Assert.False(engine.RunCondition("CheckRateApp", new EventArgs(), out var before));
            Assert.Equal(0, before.Int(0));

            var result = engine.RunAction("RateApp", new EventArgs(), null);
            // The action gives back empty arguments, with neither integers nor strings.
            Assert.Equal(0, result.IntLen() + result.StrLen());
            Assert.Equal(new[] { "store:com.example.pkg" }, links.Opened);
            // The same condition that was false with 0 is now true with 1, which is how the game
            // knows not to ask again.
            Assert.True(engine.RunCondition("CheckRateApp", new EventArgs(), out var after));
            Assert.Equal(1, after.Int(0));
        }
        finally
        {
            GamePlatform.Links = previous;
        }
    }

    [Fact]
    public void Purchases_and_shares_go_to_their_hooks()
    {
        using var f = new SpineFixture();
        var bus = f.Add<GameEventDispatcher>();
        var bought = new List<string>();
        GameManager.Hooks.StartPurchase = bought.Add;
        var gm = f.Add<GameManager>();
        bus.Call(EventNames.IAP, new EventArgs1Str("coins_small"));
        Assert.Equal(new[] { "coins_small" }, bought);
        // No video source is set up here, so none is offered and a request is refused at once.
        Assert.False(gm.IsVideoAvailable());
        Assert.False(gm.PlayVideo(_ => { }));

        gm.Release();
        // Release removes the handler while the object still exists, so the bus would no longer
        // pass purchases to this manager.
        Assert.Equal(0, bus.HandlerCount(EventNames.IAP));
    }
}
