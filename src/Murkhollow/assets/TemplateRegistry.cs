using System.Text.Json;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Object templates are code: the composition root registers a builder for each template, either under
/// the asset path it is stored at ("Assets/Maps/Loot/loot.prefab") or under a template name. A ".prefab"
/// entry of a bundle is a small JSON stub such as {"template": "loot"}; its other fields are handed to
/// the builder, so one builder can serve many stored variants (every layout, every tile).
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<AssetSource, Prefab>> _builders = new(StringComparer.Ordinal);

    /// <summary>The registry of the running engine (one per runtime, so every test starts empty).</summary>
    public static TemplateRegistry Current
    {
        get
        {
            var rt = EngineRuntime.Current;
            var r = rt.GetService<TemplateRegistry>();
            if (r == null)
            {
                r = new TemplateRegistry();
                rt.SetService(r);
            }

            return r;
        }
    }

    public int Count => _builders.Count;

    public bool IsRegistered(string key) => key != null && _builders.ContainsKey(key);

    public void Register(string key, Func<AssetSource, Prefab> builder) => _builders[key] = builder;

    public void Register(string key, Prefab template) => _builders[key] = _ => template;

    public void Unregister(string key) => _builders.Remove(key);

    /// <summary>The template name a stub names, or null when the entry is not a stub.</summary>
    public static string ReadStubName(byte[] bytes)
    {
        if (bytes == null || bytes.Length == 0)
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.ValueKind == JsonValueKind.Object &&
                   doc.RootElement.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String
                ? t.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The template for a stored entry: a builder for its path first, then one for the name its stub gives.</summary>
    public Prefab Resolve(AssetSource source)
    {
        if (_builders.TryGetValue(source.Path, out var byPath))
        {
            return byPath(source);
        }

        string name = ReadStubName(source.Bytes);
        if (name != null && _builders.TryGetValue(name, out var byName))
        {
            return byName(source);
        }

        Log.Warn("no template registered for {0} (template {1})", source.Path, name ?? "-");
        return null;
    }
}
