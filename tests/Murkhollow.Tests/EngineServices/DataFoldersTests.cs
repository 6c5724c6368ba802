/*
 * Checks where the game keeps its data, settings and cache, and how it finds its content folder.
 * The platform tests call PlatformDefaults with a made-up home and environment lookup, so they
 * give the same answers on any machine. The last test moves the static DataFolders through
 * ScratchDataFolder, which must be disposed to reset them; that shared state is why the class is
 * in the non-parallel collection.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.EngineServices;

[Collection(GlobalStateCollection.Name)]
public class DataFoldersTests
{
    private static readonly string __home = Path.Combine(Path.GetTempPath(), "home");

    /// <summary>
    /// The second row gives a relative XDG_DATA_HOME, which is ignored in favour of the default
    /// below the home.
    /// </summary>
    public static TheoryData<PlatformKind, string, string, string, string> Defaults => new()
    {
        // platform, XDG_DATA_HOME, expected persistent, expected config, expected cache (below the home)
        { PlatformKind.Linux, null, ".local/share/Murkhollow", ".config/Murkhollow", ".cache/Murkhollow" },
        { PlatformKind.Linux, "relative/data", ".local/share/Murkhollow", ".config/Murkhollow", ".cache/Murkhollow" },
        { PlatformKind.MacOS, null, "Library/Application Support/Murkhollow", "Library/Preferences/Murkhollow", "Library/Caches/Murkhollow" },
        { PlatformKind.Windows, null, "AppData/Roaming/Murkhollow", "AppData/Roaming/Murkhollow/Config", "AppData/Local/Murkhollow/Cache" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Defaults_follow_the_platform(PlatformKind platform, string xdgData, string persistent, string config, string cache)
    {
        // Names other than XDG_DATA_HOME come back as null, meaning unset.
        var folders = DataFolders.PlatformDefaults(platform, __home, name => name == "XDG_DATA_HOME" ? xdgData : null);
        Assert.Equal(Under(persistent), folders.Persistent);
        Assert.Equal(Under(config), folders.Config);
        Assert.Equal(Under(cache), folders.Cache);
    }

    [Fact]
    public void Xdg_folders_are_used_when_set()
    {
        string data = Path.Combine(Path.GetTempPath(), "xdg-data");
        string conf = Path.Combine(Path.GetTempPath(), "xdg-conf");
        var folders = DataFolders.PlatformDefaults(PlatformKind.Linux, __home,
            name => name switch { "XDG_DATA_HOME" => data, "XDG_CONFIG_HOME" => conf, _ => null });
        Assert.Equal(Path.Combine(data, "Murkhollow"), folders.Persistent);
        Assert.Equal(Path.Combine(conf, "Murkhollow"), folders.Config);
        // The lookup returns null for the cache variable, so this one folder falls back to the
        // home while the other two do not.
        Assert.Equal(Under(".cache/Murkhollow"), folders.Cache);
    }

    [Fact]
    public void A_root_holds_the_writable_folders_and_content_is_found_above()
    {
        using var scratch = new ScratchDataFolder();
        Assert.Equal(Path.Combine(scratch.Root, "data"), DataFolders.Persistent);
        Assert.Equal(Path.Combine(scratch.Root, "config"), DataFolders.Config);
        Assert.Equal(Path.Combine(scratch.Root, "cache"), DataFolders.TemporaryCache);
        Assert.True(Directory.Exists(DataFolders.Persistent));

        string content = Path.Combine(scratch.Root, "game", "content");
        string deep = Path.Combine(scratch.Root, "game", "bin", "Debug");
        Directory.CreateDirectory(content);
        Directory.CreateDirectory(deep);
        // The search climbs from game/bin/Debug through bin to game, where it meets the content
        // folder.
        Assert.Equal(content, DataFolders.FindContentFolder(deep));

        // Content next to the executable wins over one further up.
        Directory.CreateDirectory(Path.Combine(deep, "content"));
        Assert.Equal(Path.Combine(deep, "content"), DataFolders.FindContentFolder(deep));
    }

    /// <summary>
    /// Expected paths are written with forward slashes in the tests and turned into the running
    /// system's separator here, so the Windows rows also pass on Linux and the other way round.
    /// </summary>
    private static string Under(string relative) => Path.Combine(__home, relative.Replace('/', Path.DirectorySeparatorChar));
}
