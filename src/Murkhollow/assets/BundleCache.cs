using System.Text.RegularExpressions;

namespace Murkhollow;

/// <summary>
/// The versioned store of fetched bundles, keyed by bundle name and by hash (or by version for the manifest):
/// folder/name/key. Without a folder the store lives in memory for the session. Only the latest key of a
/// bundle is kept.
/// </summary>
public sealed partial class BundleCache
{
    private readonly string _folder;
    private readonly Dictionary<string, (string Key, byte[] Bytes)> _memory = new(StringComparer.Ordinal);

    public BundleCache(string folder) => _folder = string.IsNullOrEmpty(folder) ? null : folder;

    public string Folder => _folder;

    [GeneratedRegex("^(v[0-9]{1,10}|[0-9a-f]{8,64})$")]
    private static partial Regex KeyPattern();

    public static string VersionKey(int version) => "v" + version.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Hashes are hex digits; versions "v" and digits. Anything else is never cached.</summary>
    public static bool IsValidKey(string key) => key != null && KeyPattern().IsMatch(key);

    private string PathOf(string name, string key) => Path.Combine(_folder, name, key);

    public bool IsCached(string name, string key)
    {
        if (!AssetNames.IsSafeBundleName(name) || !IsValidKey(key))
        {
            return false;
        }

        if (_folder == null)
        {
            return _memory.TryGetValue(name, out var m) && m.Key == key;
        }

        return File.Exists(PathOf(name, key));
    }

    /// <summary>The stored bytes, or null when not cached or not readable.</summary>
    public byte[] Read(string name, string key)
    {
        if (!IsCached(name, key))
        {
            return null;
        }

        if (_folder == null)
        {
            return _memory[name].Bytes;
        }

        try
        {
            return File.ReadAllBytes(PathOf(name, key));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("cached bundle {0} can not be read: {1}", name, ex.Message);
            return null;
        }
    }

    /// <summary>Stores a bundle under its key and drops its older keys; false with the reason when it could not be written.</summary>
    public bool TryStore(string name, string key, byte[] bytes, out string error)
    {
        error = null;
        if (!AssetNames.IsSafeBundleName(name) || !IsValidKey(key))
        {
            error = "bundle can not be cached under " + key;
            return false;
        }

        if (_folder == null)
        {
            _memory[name] = (key, bytes);
            return true;
        }

        string dir = Path.Combine(_folder, name);
        string target = PathOf(name, key);
        string temp = target + ".part";
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, target, true);
            foreach (var old in Directory.GetFiles(dir))
            {
                if (!string.Equals(Path.GetFileName(old), key, StringComparison.Ordinal))
                {
                    File.Delete(old);
                }
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            try
            {
                File.Delete(temp);
            }
            catch (Exception ex2) when (ex2 is IOException or UnauthorizedAccessException)
            {
                Log.Debug("could not remove {0}: {1}", temp, ex2.Message);
            }

            return false;
        }
    }

    public void Remove(string name, string key)
    {
        if (!IsCached(name, key))
        {
            return;
        }

        if (_folder == null)
        {
            _memory.Remove(name);
            return;
        }

        try
        {
            File.Delete(PathOf(name, key));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("cached bundle {0} can not be removed: {1}", name, ex.Message);
        }
    }
}
