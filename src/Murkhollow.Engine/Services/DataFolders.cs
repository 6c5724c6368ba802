namespace Murkhollow.Engine;

/// <summary>
/// Where the game keeps its files: the persistent folder (profile, analytics), the read-only folder (the shipped
/// content), the temporary cache (logs, share pictures) and the config folder (stored settings).
/// Each one follows the platform's conventions unless it has been set; <see cref="UseRoot"/> moves the writable
/// folders under one directory so a test run never touches the player's real profile.
/// </summary>
public static class DataFolders
{
    public const string ApplicationName = "Murkhollow";

    /// <summary>Name of the shipped content folder.</summary>
    public const string ContentFolderName = "content";

    private static readonly object __lock = new();
    private static readonly HashSet<string> __ensured = new(StringComparer.Ordinal);
    private static string __persistent;
    private static string __readOnly;
    private static string __temporaryCache;
    private static string __config;

    /// <summary>Saved documents that outlive the game: the profile, the analytics queue. Created on first use.</summary>
    public static string Persistent
    {
        get => Ensure(__persistent ??= DefaultPersistent());
        set => __persistent = Normalise(value);
    }

    /// <summary>The shipped content: content/ next to the executable, else the nearest content/ above it.</summary>
    public static string ReadOnly
    {
        get => __readOnly ??= FindContentFolder(AppContext.BaseDirectory);
        set => __readOnly = Normalise(value);
    }

    /// <summary>Files the game may lose at any time: logs, temporary pictures. Created on first use.</summary>
    public static string TemporaryCache
    {
        get => Ensure(__temporaryCache ??= DefaultCache());
        set => __temporaryCache = Normalise(value);
    }

    /// <summary>The stored settings file lives here. Created on first use.</summary>
    public static string Config
    {
        get => Ensure(__config ??= DefaultConfig());
        set => __config = Normalise(value);
    }

    /// <summary>
    /// Puts the persistent, config and cache folders under <paramref name="root"/> (as data/, config/ and cache/).
    /// The read-only folder is left alone: the content still comes from the build.
    /// </summary>
    public static void UseRoot(string root)
    {
        if (string.IsNullOrWhiteSpace(root))
        {
            throw new ArgumentException("A data folder needs a path.", nameof(root));
        }

        string full = Path.GetFullPath(root);
        Persistent = Path.Combine(full, "data");
        Config = Path.Combine(full, "config");
        TemporaryCache = Path.Combine(full, "cache");
    }

    /// <summary>Forgets every folder that was set; the next read falls back to the platform's folders.</summary>
    public static void Reset()
    {
        __persistent = null;
        __readOnly = null;
        __temporaryCache = null;
        __config = null;
        lock (__lock)
        {
            __ensured.Clear();
        }
    }

    /// <summary>
    /// Looks for content/ in <paramref name="start"/> and then in each folder above it. When there is none,
    /// the answer is content/ next to the executable (which then does not exist).
    /// </summary>
    public static string FindContentFolder(string start)
    {
        string dir = Path.GetFullPath(start);
        for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, ContentFolderName);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return Path.Combine(dir, ContentFolderName);
    }

    /// <summary>The platform's default folders, for a given home and environment (the tests pass their own).</summary>
    public static (string Persistent, string Config, string Cache) PlatformDefaults(
        PlatformKind platform, string home, Func<string, string> environment)
    {
        string Env(string name)
        {
            string v = environment(name);
            // XDG asks for absolute paths; a relative one is ignored.
            return string.IsNullOrEmpty(v) || !Path.IsPathRooted(v) ? null : v;
        }

        switch (platform)
        {
            case PlatformKind.Windows:
            {
                string local = Env("LOCALAPPDATA") ?? Path.Combine(home, "AppData", "Local");
                string roaming = Env("APPDATA") ?? Path.Combine(home, "AppData", "Roaming");
                return (Path.Combine(roaming, ApplicationName),
                    Path.Combine(roaming, ApplicationName, "Config"),
                    Path.Combine(local, ApplicationName, "Cache"));
            }

            case PlatformKind.MacOS:
            {
                string library = Path.Combine(home, "Library");
                return (Path.Combine(library, "Application Support", ApplicationName),
                    Path.Combine(library, "Preferences", ApplicationName),
                    Path.Combine(library, "Caches", ApplicationName));
            }

            default:
                return (Path.Combine(Env("XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share"), ApplicationName),
                    Path.Combine(Env("XDG_CONFIG_HOME") ?? Path.Combine(home, ".config"), ApplicationName),
                    Path.Combine(Env("XDG_CACHE_HOME") ?? Path.Combine(home, ".cache"), ApplicationName));
        }
    }

    public static PlatformKind CurrentPlatform =>
        OperatingSystem.IsWindows() ? PlatformKind.Windows
        : OperatingSystem.IsMacOS() ? PlatformKind.MacOS
        : PlatformKind.Linux;

    private static (string Persistent, string Config, string Cache) Defaults()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            // No home (a locked-down service account): keep the files beside the temp folder rather than in the cwd.
            home = Path.Combine(Path.GetTempPath(), ApplicationName + "-home");
        }

        return PlatformDefaults(CurrentPlatform, home, Environment.GetEnvironmentVariable);
    }

    private static string DefaultPersistent() => Defaults().Persistent;

    private static string DefaultConfig() => Defaults().Config;

    private static string DefaultCache() => Defaults().Cache;

    private static string Normalise(string path) => string.IsNullOrEmpty(path) ? null : Path.GetFullPath(path);

    private static string Ensure(string path)
    {
        lock (__lock)
        {
            if (__ensured.Contains(path))
            {
                return path;
            }

            try
            {
                Directory.CreateDirectory(path);
                __ensured.Add(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineConsole.LogWarning($"Data folder '{path}' could not be created: {ex.Message}");
                __ensured.Add(path); // say it once; the writer that needs it reports its own failure
            }
        }

        return path;
    }
}

public enum PlatformKind
{
    Linux,
    Windows,
    MacOS,
}
