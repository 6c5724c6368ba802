using System.IO.Compression;

namespace Murkhollow;

/// <summary>
/// One loaded bundle: a zip archive of assets stored under their asset paths. Entries are decoded on first
/// load into the requested kind (texture, text, sound, template, ...) and the decoded object is kept
/// until the bundle is unloaded.
/// </summary>
public sealed class AssetBundle : IDisposable
{
    private readonly ZipArchive _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object> _loaded = new();

    private AssetBundle(string name, ZipArchive zip)
    {
        Name = name;
        _zip = zip;
        foreach (var e in zip.Entries)
        {
            // Folder entries and anything that is not a plain relative path are not assets.
            if (e.FullName.EndsWith('/') || !AssetNames.IsSafeAssetPath(e.FullName))
            {
                continue;
            }

            _entries[e.FullName] = e;
        }
    }

    public string Name { get; }

    public bool Unloaded { get; private set; }

    public IEnumerable<string> GetAllAssetNames() => _entries.Keys.OrderBy(k => k, StringComparer.Ordinal);

    public bool Contains(string path) => path != null && _entries.ContainsKey(path);

    /// <summary>Opens bundle bytes; null (with the reason) when they are not a bundle.</summary>
    public static AssetBundle FromBytes(string name, byte[] bytes, out string error)
    {
        error = null;
        try
        {
            var zip = new ZipArchive(new MemoryStream(bytes, false), ZipArchiveMode.Read, false);
            return new AssetBundle(name, zip);
        }
        catch (InvalidDataException ex)
        {
            error = "not a bundle: " + ex.Message;
            return null;
        }
    }

    /// <summary>The stored bytes of an asset; null when the bundle has no such path or the path is not allowed.</summary>
    public byte[] LoadBytes(string path)
    {
        if (Unloaded || !AssetNames.IsSafeAssetPath(path) || !_entries.TryGetValue(path, out var entry))
        {
            return null;
        }

        try
        {
            using var s = entry.Open();
            using var ms = new MemoryStream((int)Math.Min(entry.Length, int.MaxValue));
            s.CopyTo(ms);
            return ms.ToArray();
        }
        catch (InvalidDataException ex)
        {
            Log.Error("asset {0} of bundle {1} can not be read: {2}", path, Name, ex.Message);
            return null;
        }
    }

    /// <summary>The asset at that path as a T, decoded once; null when absent or not readable as a T.</summary>
    public T LoadAsset<T>(string path) where T : class
    {
        if (Unloaded || path == null)
        {
            return null;
        }

        if (!AssetNames.IsSafeAssetPath(path))
        {
            Log.Warn("asset path {0} is not allowed (bundle {1})", path, Name);
            return null;
        }

        var key = (path, typeof(T));
        if (_loaded.TryGetValue(key, out var cached))
        {
            return cached as T;
        }

        var bytes = LoadBytes(path);
        if (bytes == null)
        {
            return null;
        }

        var asset = AssetDecoders.Decode<T>(new AssetSource(Name, path, bytes));
        if (asset != null)
        {
            _loaded[key] = asset;
        }

        return asset;
    }

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> also frees what was decoded from it.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (Unloaded)
        {
            return;
        }

        Unloaded = true;
        if (unloadAllLoadedObjects)
        {
            foreach (var o in _loaded.Values)
            {
                (o as IDisposable)?.Dispose();
            }
        }

        _loaded.Clear();
        _entries.Clear();
        _zip.Dispose();
    }

    public void Dispose() => Unload(true);
}

/// <summary>An entry handed to a decoder: the bundle it came from, its asset path and its bytes.</summary>
public readonly record struct AssetSource(string Bundle, string Path, byte[] Bytes)
{
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}
