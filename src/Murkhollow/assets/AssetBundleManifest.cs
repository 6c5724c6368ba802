using System.Text.Json;

namespace Murkhollow;

/// <summary>
/// The manifest held by the manifest bundle under "assetbundlemanifest": every bundle of the set with
/// the 128-bit hash of its bytes (32 hex digits).
/// </summary>
public sealed class AssetBundleManifest
{
    public const string AssetName = "assetbundlemanifest";

    private readonly List<string> _names = new();
    private readonly Dictionary<string, string> _hashes = new();

    public IReadOnlyList<string> GetAllAssetBundles() => _names;

    /// <summary>The bundle's hash, or null when the manifest does not list it.</summary>
    public string GetAssetBundleHash(string name) => name != null && _hashes.TryGetValue(name, out var h) ? h : null;

    public void Add(string name, string hash)
    {
        if (_hashes.ContainsKey(name))
        {
            _hashes[name] = hash;
            return;
        }

        _names.Add(name);
        _hashes[name] = hash;
    }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("bundles");
            foreach (var n in _names)
            {
                w.WriteStartObject();
                w.WriteString("name", n);
                w.WriteString("hash", _hashes[n]);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    /// <summary>Reads a manifest; null when the text is not one. Names that could leave the bundle folder are dropped.</summary>
    public static AssetBundleManifest FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                return null;
            }

            var m = new AssetBundleManifest();
            foreach (var e in list.EnumerateArray())
            {
                string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                string hash = e.TryGetProperty("hash", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString() : "";
                if (!AssetNames.IsSafeBundleName(name))
                {
                    Log.Error("manifest lists a bundle with a name that is not allowed: {0}", name);
                    continue;
                }

                m.Add(name, hash);
            }

            return m;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
