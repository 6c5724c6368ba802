using System.Globalization;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The game's bundle manager: points the base manager at the bundles shipped with the application (or a
/// newer downloaded set), and serves pool templates from them.
/// </summary>
public class AssetBundles : BaseAssetBundlesManager, IPoolTemplateSource
{
    public const string AssetBundleGroupName = BundleBuilder.GroupName;
    public const string DefaultVersionText = "1.1.104";

    private static AssetBundles __inst;

    public AssetBundleLoader _assetBundleLoader;

    private string _resourceFolder;

    public static AssetBundles Instance => __inst;

    public AssetBundleLoader Loader => _assetBundleLoader;

    /// <summary>The application's read-only data folder; the engine's read-only folder unless set.</summary>
    public static string ReadOnlyDataFolder { get; set; }

    /// <summary>The user's cache folder, under which bundles are cached by hash; the engine's cache folder unless set.</summary>
    public static string CacheFolder { get; set; }

    /// <summary>The content folder to pack from when no built bundles ship with the program; the read-only folder unless set.</summary>
    public static string ContentSourceFolder { get; set; }

    /// <summary>Where a newer bundle set is fetched from when the stored version is newer than the application's.</summary>
    public static string UpdateAddress { get; set; } = AssetBundleGroupName;

    /// <summary>The application version, three parts.</summary>
    public static Func<string> AppVersionText { get; set; } = () => AppVersion.ToText(AppVersion.Version);

    /// <summary>The version stored by an update, or null.</summary>
    public static Func<string> LocalVersionText { get; set; } = () =>
        AppVersion.LocalVersion is { } v ? AppVersion.ToText(v) : null;

    public static string LocalAssetBundlePath => Path.Combine(ReadOnlyDataFolder ?? DataFolders.ReadOnly, AssetBundleGroupName);

    public static string GetExtraFileName(string version) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", AssetBundleGroupName, version);

    protected override void Awake()
    {
        base.Awake();
        if (Singleton.Claim(ref __inst, this))
        {
            BehaviourExPool.TemplateSource = this;
        }
    }

    protected override BundleCache CreateDefaultCache() => new(Path.Combine(CacheFolder ?? DataFolders.TemporaryCache, AssetBundleGroupName));

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (__inst == this)
        {
            __inst = null;
            if (BehaviourExPool.TemplateSource == this)
            {
                BehaviourExPool.TemplateSource = null;
            }
        }
    }

    /// <summary>major * 100000 + minor * 1000 + build; -1 when the text is not a three-part version.</summary>
    public static int VersionNumber(string version)
    {
        var v = ParseVersion(version);
        return v == null ? -1 : v.Value.Major * 100000 + v.Value.Minor * 1000 + v.Value.Build;
    }

    private static (int Major, int Minor, int Build)? ParseVersion(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        var parts = text.Split('.');
        if (parts.Length != 3 ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int b) ||
            !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int c))
        {
            return null;
        }

        return (a, b, c);
    }

    public void SetupLocalResources()
    {
        string app = AppVersionText?.Invoke() ?? DefaultVersionText;
        string local = LocalVersionText?.Invoke();
        string extraName;
        if (local != null && VersionNumber(local) > VersionNumber(app))
        {
            extraName = GetExtraFileName(local);
            _resourceFolder = null;
            StartCoroutine(StartDownloadInfo(UpdateAddress, VersionNumber(local), CombineAddress(UpdateAddress, extraName), false));
            return;
        }

        extraName = GetExtraFileName(app);
        string folder = LocalAssetBundlePath;
        if (!File.Exists(Path.Combine(folder, extraName)))
        {
            folder = BuildFromContent(app) ?? folder;
        }

        _resourceFolder = folder;
        StartCoroutine(StartDownloadInfo(folder, VersionNumber(app), extraName, true));
    }

    /// <summary>A development checkout ships no built bundles: pack them from the content folder into the cache.</summary>
    private static string BuildFromContent(string version)
    {
        string content = ContentSourceFolder ?? ReadOnlyDataFolder ?? DataFolders.ReadOnly;
        if (content == null || !Directory.Exists(content))
        {
            return null;
        }

        string target = Path.Combine(CacheFolder ?? DataFolders.TemporaryCache, "content-build");
        try
        {
            var set = BundleBuilder.Pack(content, version);
            string dir = BundleBuilder.Write(set, target);
            Log.Info("no built bundles found; packed {0} bundles from {1}", set.bundles.Count, content);
            return dir;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("bundles could not be packed from {0}: {1}", content, ex.Message);
            return null;
        }
    }

    protected override string LoadResourceText(string path)
    {
        if (_resourceFolder == null || !AssetNames.IsSafeAssetPath(path))
        {
            return null;
        }

        try
        {
            string full = Path.Combine(_resourceFolder, path);
            return File.Exists(full) ? File.ReadAllText(full) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("resource {0} can not be read: {1}", path, ex.Message);
            return null;
        }
    }

    /// <summary>Reads the index from a folder of built bundles (tests and tools point the manager at one).</summary>
    public void SetupFromFolder(string folder, string version)
    {
        _resourceFolder = folder;
        StartCoroutine(StartDownloadInfo(folder, VersionNumber(version), GetExtraFileName(version), true));
    }

    public int GetSize(string name) => GetRecord(name)?.extra?.size ?? 0;

    public int Progress(string name)
    {
        var rec = GetRecord(name);
        if (rec == null)
        {
            return -1;
        }

        return rec.assetbundle != null ? 1 : 0;
    }

    public string[] GetAllAssetBundles() => GetAllAssetBundleNames();

    public Prefab LoadTemplate(string bundle, string asset) => LoadAsset<Prefab>(bundle, asset);

    public void LoadTemplateAsync(string bundle, string asset, Action<Prefab> callback) => LoadAssetAsync(bundle, asset, callback);
}
