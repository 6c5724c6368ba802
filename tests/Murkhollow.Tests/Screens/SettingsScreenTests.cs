/*
 * Checks the settings panel, the cloud and purchase dialogs, the stored display settings and the
 * camera size rule of the comic. Rig builds the real panel and puts recorders in the static hooks,
 * platform links and display slot; the panel tests then work its switches and click methods and
 * compare the recorded calls, the shown texts and PlayerPrefs. Since those slots are static, two
 * Rigs must not overlap, and the "Log" collection keeps xUnit from running these tests in parallel
 * with others of that collection.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Core;

namespace Murkhollow.Tests.Screens;

[Collection("Log")]
public class SettingsScreenTests
{
    /// <summary>
    /// Keeps both kinds of call in one ordered list; the "store:" prefix tells a store page from a
    /// plain address, which is kept as passed.
    /// </summary>
    private sealed class FakeLinks : IPlatformLinks
    {
        public readonly List<string> Opened = new();

        public void OpenStorePage(string packageId) => Opened.Add("store:" + packageId);

        public void OpenUrl(string url) => Opened.Add(url);
    }

    /// <summary>
    /// Both setters write to one list, so a test can check the order of the calls as well as the
    /// final state. A bool joins as "True" or "False", hence entries such as "full:True".
    /// </summary>
    private sealed class FakeDisplay : IDisplaySettings
    {
        public readonly List<string> Calls = new();

        public bool IsFullscreen { get; private set; }

        public (int Width, int Height) WindowSize { get; private set; } = (1280, 720);

        public void SetFullscreen(bool fullscreen)
        {
            IsFullscreen = fullscreen;
            Calls.Add("full:" + fullscreen);
        }

        public void SetWindowSize(int width, int height)
        {
            WindowSize = (width, height);
            Calls.Add("size:" + width + "x" + height);
        }
    }

    /// <summary>A game manager on a fresh bus, the music switch recorded, and the built settings panel shown.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so this holds the links as they
        /// were before the constructor replaces them.
        /// </summary>
        private readonly IPlatformLinks _links = GamePlatform.Links;

        /// <summary>
        /// Leaving display null leaves DisplaySettings.Current null, the case in which the panel
        /// hides its desktop rows. The recorders are in place before the panel is built and shown.
        /// </summary>
        public Rig(IDisplaySettings display = null)
        {
            F = new SpineFixture();
            Events = F.Add<GameEventDispatcher>();
            GameManager.Hooks.SetMusicPlaying = Music.Add;
            // The lambda reads the property at each call, so a test can turn CloudOn on after the
            // panel has been built.
            GameManager.Hooks.CloudOn = () => CloudOn;
            Game = F.Add<GameManager>();
            GamePlatform.Links = Links;
            DisplaySettings.Current = display;
            var root = SettingsScreens.BuildSettings();
            root.SetActive(true);
            Panel = root.GetComponent<UISettings>();
            F.Host.RunFrame();
        }

        public SpineFixture F { get; }

        public GameEventDispatcher Events { get; }

        public GameManager Game { get; }

        public UISettings Panel { get; }

        public List<bool> Music { get; } = new();

        public FakeLinks Links { get; } = new();

        public bool CloudOn { get; set; }

        /// <summary>
        /// Clears the display slot whatever it held before, so disposing one Rig while a second is
        /// in use would take away the second one's display.
        /// </summary>
        public void Dispose()
        {
            DisplaySettings.Current = null;
            GamePlatform.Links = _links;
            F.Dispose();
        }
    }

    [Fact]
    public void Music_and_sound_switches_store_the_setting_and_music_off_stops_the_music()
    {
        using var r = new Rig();
        Assert.True(r.Panel.music.IsOn);
        Assert.True(r.Panel.sound.IsOn);

        r.Panel.music.IsOn = false;
        r.Panel.sound.IsOn = false;
        Assert.Equal(new[] { false }, r.Music);
        Assert.False(r.Game.IsMusicOn);
        Assert.False(r.Game.IsSoundOn);
        // The fallback 9 is neither 0 nor 1, so a key that was not stored fails the check instead
        // of passing as "off".
        Assert.Equal(0, PlayerPrefs.GetInt("Music", 9));
        Assert.Equal(0, PlayerPrefs.GetInt("Sound", 9));

        r.Panel.music.IsOn = true;
        Assert.Equal(new[] { false, true }, r.Music);
        Assert.Equal(1, PlayerPrefs.GetInt("Music", 9));

        // A panel opened later shows the stored switches.
        var again = SettingsScreens.BuildSettings();
        again.SetActive(true);
        r.F.Host.RunFrame();
        // Music was switched back on and sound left off, so a panel that mixed up the two stored
        // keys would fail here.
        Assert.True(again.GetComponent<UISettings>().music.IsOn);
        Assert.False(again.GetComponent<UISettings>().sound.IsOn);
    }

    [Fact]
    public void With_cloud_save_off_the_upload_button_is_hidden_and_does_nothing()
    {
        using var r = new Rig();
        var downloads = new List<int>();
        r.Events.Register(EventNames.CloudDownload, a => { downloads.Add(a.Int(0)); return false; }, 100);
        Assert.False(r.Panel.upload.ActiveSelf);
        r.Panel.OnClickUpload();
        Assert.Empty(downloads);

        // Cloud save comes on elsewhere: the panel follows the switch.
        r.CloudOn = true;
        // The event carries no arguments, so CloudOn has to be true before it is raised for the
        // panel to find the new state.
        r.Events.Call(EventNames.CloudEnabled, new EventArgs());
        Assert.True(r.Panel.upload.ActiveSelf);
        Assert.True(r.Panel.cloud.IsOn);
        r.Panel.OnConfirmUpload();
        Assert.Equal(new[] { 0 }, downloads);
    }

    [Fact]
    public void Policy_pages_and_the_mail_open_through_the_platform_links_and_unsafe_addresses_are_refused()
    {
        using var r = new Rig();
        // The address is a static that this test overwrites; the finally block puts it back even
        // when an assertion fails.
        string privacy = UISettings.PrivacyPolicyAddress;
        try
        {
            r.Panel.OnClickRealNameTips();
            r.Panel.OnClickUseTips();
            Assert.Equal(new[] { UISettings.PrivacyPolicyAddress, UISettings.UserAgreementAddress }, r.Links.Opened);

            UISettings.PrivacyPolicyAddress = "file:///etc/passwd";
            r.Panel.OnClickRealNameTips();
            // The count stays at 2 because the file: address is turned down before it reaches the
            // links.
            Assert.Equal(2, r.Links.Opened.Count);

            r.Panel.OnClickMail();
            Assert.StartsWith("mailto:", r.Links.Opened[^1], StringComparison.Ordinal);
        }
        finally
        {
            UISettings.PrivacyPolicyAddress = privacy;
        }
    }

    [Fact]
    public void Language_change_applies_at_once_raises_LanguageChanged_and_is_stored()
    {
        var loader = L10n.TableLoader;
        L10n.Reset();
        // The fake table for "chs" holds one entry, lang_chs = name-chs, so the label can show
        // "name-chs" only when the panel reads the newly loaded table.
        L10n.TableLoader = code => LocalizationTable.FromJson("{\"lang_" + code + "\": \"name-" + code + "\"}", code);
        try
        {
            using var r = new Rig(new FakeDisplay());
            var changed = new List<string>();
            r.Events.Register(EventNames.LanguageChanged, a => { changed.Add(a.Str(0)); return false; }, 100);

            Assert.True(UISettings.SetLanguage("chs"));
            Assert.Equal("chs", L10n.Table.Language);
            Assert.Equal(new[] { "chs" }, changed);
            Assert.Equal("chs", PlayerPrefs.GetString("Language"));
            Assert.Equal("name-chs", r.Panel.languageName.Text);

            // The arrows step through the five languages and wrap around.
            r.Panel.OnClickLanguage(1);
            // From chs the first step gives cht and this one en; the step back gives cht again,
            // which makes four events in the order checked below.
            r.Panel.OnClickLanguage(1);
            Assert.Equal("en", L10n.Table.Language);
            r.Panel.OnClickLanguage(-1);
            Assert.Equal("cht", PlayerPrefs.GetString("Language"));
            Assert.Equal(new[] { "chs", "cht", "en", "cht" }, changed);

            // An unknown code answers false and leaves the stored language as it was.
            Assert.False(UISettings.SetLanguage("xx"));
            Assert.Equal("cht", PlayerPrefs.GetString("Language"));
        }
        finally
        {
            L10n.TableLoader = loader;
            L10n.Reset();
        }
    }

    [Fact]
    public void Window_rows_show_only_with_a_window_and_store_fullscreen_and_the_window_size()
    {
        // This block ends the first Rig before the second sets its display.
        using (var plain = new Rig())
        {
            Assert.False(plain.Panel.desktopRows.ActiveSelf);
            Assert.True(plain.Panel.languageRow.ActiveSelf);
        }

        var display = new FakeDisplay();
        using var r = new Rig(display);
        Assert.True(r.Panel.desktopRows.ActiveSelf);
        // The label uses the multiplication sign with spaces around it, while the stored form is
        // plain, as in "1366x768".
        Assert.Equal("1280 \u00d7 720", r.Panel.windowSize.Text);

        r.Panel.fullscreen.IsOn = true;
        Assert.True(display.IsFullscreen);
        Assert.Equal(1, PlayerPrefs.GetInt(DisplaySettings.FullscreenKey, 9));

        r.Panel.OnClickWindowSize(1);
        Assert.Equal((1366, 768), display.WindowSize);
        Assert.Equal("1366x768", PlayerPrefs.GetString(DisplaySettings.WindowSizeKey));
        Assert.Equal("1366 \u00d7 768", r.Panel.windowSize.Text);

        // The smallest size stays the smallest.
        for (int i = 0; i < 8; i++)
        {
            // Steps down stop at the first entry instead of wrapping round to the largest size.
            r.Panel.OnClickWindowSize(-1);
        }

        Assert.Equal(DisplaySettings.WindowSizes[0], display.WindowSize);

        // The next start puts the stored window back.
        var next = new FakeDisplay();
        DisplaySettings.ApplyStored(next);
        // The size is applied before fullscreen. 1024x576 also shows that the steps down were
        // stored, not just the first change.
        Assert.Equal(new[] { "size:1024x576", "full:True" }, next.Calls);
    }

    [Fact]
    public void Cloud_dialog_choices_ask_for_the_device_or_the_cloud_profile_and_retry_switches_cloud_save_on()
    {
        using var r = new Rig();
        var downloads = new List<int>();
        r.Events.Register(EventNames.CloudDownload, a => { downloads.Add(a.Int(0)); return false; }, 100);
        var switched = new List<bool>();
        GameManager.Hooks.SetCloudOn = switched.Add;
        var root = SettingsScreens.BuildCloudChoice();
        root.SetActive(true);
        var dialog = root.GetComponent<UICloudDialog>();

        dialog.UseLocalWhenInit();
        dialog.UseCloudWhenInit();
        dialog.RetryCloud();
        // The device choice asks with 0 and the cloud choice with 1; the retry adds no request and
        // goes through SetCloudOn instead.
        Assert.Equal(new[] { 0, 1 }, downloads);
        Assert.Equal(new[] { true }, switched);

        var fail = SettingsScreens.BuildIapFail();
        fail.SetActive(true);
        fail.GetComponent<UIIapFailDialog>().SetInfo("coins100", null);
        Assert.Equal("coins100", fail.GetComponent<UIIapFailDialog>()._item.Text);
        // A null message is shown as empty text.
        Assert.Equal(string.Empty, fail.GetComponent<UIIapFailDialog>()._info.Text);
    }

    /// <summary>
    /// The separator must be a lower-case x and both numbers must be present and not negative.
    /// 100x100 is well formed but still refused, while 800x600 passes; a refused text leaves the
    /// size at (0, 0).
    /// </summary>
    [Theory]
    [InlineData("1280x720", true, 1280, 720)]
    [InlineData("800x600", true, 800, 600)]
    [InlineData("1280X720", false, 0, 0)]
    [InlineData("-5x720", false, 0, 0)]
    [InlineData("100x100", false, 0, 0)]
    [InlineData("1280x", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    public void Stored_window_sizes_are_read_only_when_sound(string text, bool ok, int w, int h)
    {
        Assert.Equal(ok, DisplaySettings.TryParse(text, out var size));
        Assert.Equal((w, h), size);
    }

    /// <summary>
    /// Worked case: 1280x800 has the ratio 1.6, which lies 0.6 of the way from 4:3 (1.333) to 16:9
    /// (1.778), so the size is 8 - 0.6 * 2 = 6.8. A narrower ratio such as 800x640 (1.25) stays at
    /// 8, and a wider one such as 2560x1080 stays at 6.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 8f)]
    [InlineData(800, 640, 8f)]
    [InlineData(1280, 720, 6f)]
    [InlineData(2560, 1080, 6f)]
    [InlineData(1280, 800, 6.8f)]
    public void The_comic_camera_takes_the_4_3_size_up_to_4_3_and_the_16_9_size_from_16_9(int w, int h, float expected)
    {
        Assert.Equal(expected, ComicController.FitSize(8, 6, w, h), 1);
    }
}
