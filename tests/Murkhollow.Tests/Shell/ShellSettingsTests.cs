/*
 * Checks the shell's small settings helpers: the version number and its stored copy, the keys and
 * mail link built by GameConstant, the layered GameSettings files and the filter on outgoing
 * links. Loading or using a GameSettings object makes it the current one, and GameConstant reads
 * its address, link and package from there. Tests that touch stored values, files or the clock
 * open a SpineFixture first, and the platform names that one test changes are put back by hand.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Core;

namespace Murkhollow.Tests.Shell;

[Collection("Log")]
public class ShellSettingsTests
{
    [Fact]
    public void Version_and_share_keys_are_built_as_the_game_expects()
    {
        // The results fit major * 100000 + minor * 1000 + build: 1.1.104 gives 100000 + 1000 + 104
        // = 101104, and 1.0.99 further down gives 100099.
        Assert.Equal(101104, AppVersion.ToInt(AppVersion.Version));
        Assert.Equal("1.1.104", AppVersion.ToText(AppVersion.Version));
        // Characters are counted from 0 but their keys from 1, so index 0 gives the suffix 1 and
        // index 7 gives 8.
        Assert.Equal("url_fb_image_unlock_char_1", GameConstant.GetFacebookCharacterURL(0));
        Assert.Equal("ids_twitter_unlock_char_des_8", GameConstant.GetTwitterCharacterDesc(7));
        Assert.Equal("Gold_1", GameConstant.IapIdiOS("Gold_1"));
    }

    [Fact]
    public void Stored_version_is_absent_until_set_and_reads_back()
    {
        using var f = new SpineFixture(withLog: false);
        Assert.Null(AppVersion.LocalVersion);
        AppVersion.SetVersion(new Version(1, 0, 99));
        Assert.Equal("1.0.99", PlayerPrefs.GetString("AppVersion"));
        Assert.Equal(100099, AppVersion.ToInt(AppVersion.LocalVersion));
        // Text that does not parse reads back as null, just like a version that was not stored, so
        // callers need only the one check.
        PlayerPrefs.SetString("AppVersion", "not a version");
        Assert.Null(AppVersion.LocalVersion);
    }

    [Fact]
    public void Feedback_mail_carries_date_device_system_and_version_without_blanks()
    {
        using var f = new SpineFixture(withLog: false);
        GameSettings.Use(new GameSettings { MailAddress = "help@example.org" });
        Clock.Set(new DateTime(2026, 3, 7, 9, 5, 3));
        // Model and system name are static and outlive the test; they are kept here and restored
        // in the finally block, even when the assertion fails.
        string model = GamePlatform.DeviceModel, os = GamePlatform.OperatingSystem;
        try
        {
            GamePlatform.DeviceModel = "Pixel 7";
            GamePlatform.OperatingSystem = "Android 14";
            // Blanks become %20 and line breaks %0d%0a, and the subject ends in the clock's date
            // as yyyyMMdd. The misspelt word belongs to the expected text and must match exactly.
            Assert.Equal(
                "mailto:help@example.org?subject=Murkhollow%20Feedback%2020260307&body=%0d%0a%0d%0a=%20Additional%20Info%20Useful%20for%20Imporve%20Our%20Game%20=%0d%0aHardware%20Pixel%207%0d%0aSystem%20Android%2014%0d%0aVersion%201.1.104",
                GameConstant.GetMailingContext());
        }
        finally
        {
            GamePlatform.DeviceModel = model;
            GamePlatform.OperatingSystem = os;
        }
    }

    [Fact]
    public void Settings_files_layer_field_by_field_and_a_broken_one_is_skipped()
    {
        using var f = new SpineFixture();
        string shipped = Path.Combine(f.Root, "shipped.json");
        string own = Path.Combine(f.Root, "own.json");
        string broken = Path.Combine(f.Root, "broken.json");
        File.WriteAllText(shipped, """{ "mailAddress": "a@example.org", "storePackageId": "com.example", "shareLinkUrl": "https://example.org/get" }""");
        File.WriteAllText(own, """{ "attributionDevKey": "SECRET-KEY-123", "mailAddress": "" }""");
        File.WriteAllText(broken, "{ not json");

        // Later files win field by field. The empty mailAddress in own.json does not wipe the
        // shipped one, storePackageId survives because own.json lacks it, and the absent and
        // broken files do not stop the load.
        var s = GameSettings.Load(shipped, Path.Combine(f.Root, "absent.json"), broken, own);
        Assert.Same(s, GameSettings.Current);
        Assert.Equal(("a@example.org", "com.example", "SECRET-KEY-123"), (s.MailAddress, s.StorePackageId, s.AttributionDevKey));
        Assert.Equal(("a@example.org", "https://example.org/get", "com.example"), (GameConstant.mailAddr, GameConstant.shareLinkURL, GameConstant.storePackageId));
        // Attribution is switched on by its key being present; no layer gives anything for the
        // other service, so that stays off.
        Assert.True(s.AttributionEnabled);
        Assert.False(s.TalkingDataEnabled);
        Assert.True(f.Has("[Warn]settings file broken.json could not be read"));
        // The key must not leak into text: neither ToString nor the log may contain it.
        Assert.DoesNotContain("SECRET", s.ToString(), StringComparison.Ordinal);
        Assert.False(f.Has("SECRET"));
    }

    [Fact]
    public void Shipped_settings_file_names_the_feedback_address_and_package_and_no_keys()
    {
        // Looks for the content folder starting from the test's output directory, so this reads
        // the real settings file, not a fixture.
        var path = GameSettings.ContentFile(DataFolders.FindContentFolder(AppContext.BaseDirectory));
        using var f = new SpineFixture(withLog: false);
        var s = GameSettings.Load(path);
        Assert.Equal("com.murkhollow.game", s.StorePackageId);
        Assert.Contains("@", s.MailAddress, StringComparison.Ordinal);
        Assert.False(s.AttributionEnabled || s.TalkingDataEnabled);
    }

    /// <summary>
    /// Only http, https and mailto pass. Other schemes, a relative path and an empty string come
    /// back false.
    /// </summary>
    [Theory]
    [InlineData("https://murkhollow.example/store/x", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:a@example.org?subject=x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("relative/page.html", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_are_handed_to_the_system(string url, bool safe) =>
        Assert.Equal(safe, SystemBrowserLinks.IsSafe(url));
}
