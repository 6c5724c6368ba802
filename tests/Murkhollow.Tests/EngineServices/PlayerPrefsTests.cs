/*
 * Checks that PlayerPrefs keeps its values and their types on disk, and that it recovers from a
 * damaged file. PlayerPrefs is static, so each test takes a ScratchDataFolder, which points it at
 * a fresh folder and reloads it on entry and exit. Calling Reload inside a test makes the
 * following reads come from the file and not from memory.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.EngineServices;

[Collection(GlobalStateCollection.Name)]
public class PlayerPrefsTests
{
    [Fact]
    public void Values_survive_a_reload_with_their_types()
    {
        using var scratch = new ScratchDataFolder();
        PlayerPrefs.SetInt("Music", 1);
        PlayerPrefs.SetFloat("Volume", 0.35f);
        // JSON has no number for NaN, so this value needs a form of its own in the file to
        // survive.
        PlayerPrefs.SetFloat("Odd", float.NaN);
        PlayerPrefs.SetString("Language", "fr");
        PlayerPrefs.SetString("Gone", "x");
        PlayerPrefs.DeleteKey("Gone");

        // Written at once, with no temporary file left behind.
        Assert.True(File.Exists(PlayerPrefs.FilePath));
        Assert.False(File.Exists(PlayerPrefs.FilePath + ".tmp"));
        Assert.StartsWith(Path.Combine(scratch.Root, "config"), PlayerPrefs.FilePath);

        PlayerPrefs.Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("Music"));
        Assert.Equal(0.35f, PlayerPrefs.GetFloat("Volume"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("Odd")));
        Assert.Equal("fr", PlayerPrefs.GetString("Language"));
        Assert.False(PlayerPrefs.HasKey("Gone"));

        // A key holds one type; reading it as another, or reading a missing key, gives the default.
        Assert.Equal(7, PlayerPrefs.GetInt("Language", 7));
        Assert.Equal(2f, PlayerPrefs.GetFloat("Music", 2f));
        Assert.Equal("none", PlayerPrefs.GetString("Missing", "none"));

        PlayerPrefs.DeleteAll();
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("Music"));
    }

    /// <summary>
    /// In order: not JSON, a list at the top, a bare value without its type, a fraction stored as
    /// int, one key with two types, and an unknown type name.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Music\": 1}")]
    [InlineData("{\"Music\": {\"int\": 1.5}}")]
    [InlineData("{\"Music\": {\"int\": 1, \"float\": 2}}")]
    [InlineData("{\"Music\": {\"colour\": \"red\"}}")]
    public void A_broken_file_is_set_aside_and_the_defaults_are_used(string content)
    {
        using var scratch = new ScratchDataFolder();
        File.WriteAllText(PlayerPrefs.FilePath, content);
        var warnings = new List<string>();
        void Listen(string message, string stack, LogType type)
        {
            if (type == LogType.Warning)
            {
                warnings.Add(message);
            }
        }

        // The event is static, so the handler must come off again even when an assertion fails, or
        // it would go on listening during later tests.
        EngineConsole.MessageReceived += Listen;
        try
        {
            Assert.Equal(5, PlayerPrefs.GetInt("Music", 5));
            // The second read must not report the file again; one warning is expected for both.
            Assert.Equal(5, PlayerPrefs.GetInt("Music", 5));
        }
        finally
        {
            EngineConsole.MessageReceived -= Listen;
        }

        Assert.Single(warnings);
        Assert.Contains(".broken", warnings[0]);
        // The damaged text is moved aside unchanged, so the player's data can still be looked at.
        Assert.Equal(content, File.ReadAllText(PlayerPrefs.FilePath + PlayerPrefs.BrokenSuffix));
        Assert.False(File.Exists(PlayerPrefs.FilePath));

        // The next change writes a sound file again.
        PlayerPrefs.SetInt("Music", 0);
        PlayerPrefs.Reload();
        Assert.True(PlayerPrefs.HasKey("Music"));
        // The default of 5 differs from the stored 0, so a lost value would show.
        Assert.Equal(0, PlayerPrefs.GetInt("Music", 5));
    }
}
